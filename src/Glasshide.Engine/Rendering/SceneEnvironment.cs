namespace Glasshide.Engine.Rendering;

/// <summary>Light and air of a scene: ambient light, fog and the sky, as scene data sets them.</summary>
public sealed class SceneEnvironment
{
    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.78f, 0.85f);

    /// <summary>Exponential-squared fog density per scene unit.</summary>
    public float FogDensity { get; set; } = 0.012f;

    public Color SkyTop { get; set; } = new(0.32f, 0.52f, 0.85f);

    public Color SkyHorizon { get; set; } = new(0.78f, 0.85f, 0.93f);

    public Color SkyGround { get; set; } = new(0.45f, 0.45f, 0.42f);

    /// <summary>Size of the sun disc drawn in the sky toward the main directional light (1 normal, 0 none).</summary>
    public float SunSize { get; set; } = 1f;
}
