using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis, like the sun; reaches everything.</summary>
    Directional,
    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>
/// A light. The drawing host uses the brightest live directional light and up to four point lights nearest the
/// camera; a disabled light gives nothing.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness; 1 is the colour as it is, 0 is dark.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in scene units.</summary>
    public float Range { get; set; } = 10f;

    internal override void OnActivated() => World.Rendering.Add(this);

    internal override void OnDeactivated() => World.Rendering.Remove(this);
}
