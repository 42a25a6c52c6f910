namespace Glasshide.Engine.Animation;

/// <summary>
/// A layer of a controller. Layer 0 is the base pose; every higher layer overrides the properties its state
/// animates, by its weight (0 leaves the pose below, 1 replaces it).
/// </summary>
public sealed class AnimationLayer
{
    public string Name { get; set; } = "";

    /// <summary>Override weight in 0..1 (the base layer always counts fully).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The state the layer plays when the controller starts; empty for none.</summary>
    public string DefaultState { get; set; } = "";
}
