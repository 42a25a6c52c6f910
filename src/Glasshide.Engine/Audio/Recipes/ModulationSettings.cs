namespace Glasshide.Engine.Audio;

/// <summary>A slow sine wobble of some value: how fast (Hz) and how far (in the unit of its use).</summary>
public sealed class ModulationSettings
{
    public float Rate { get; set; } = 5f;

    public float Depth { get; set; }
}
