namespace Glasshide.Engine.Audio;

/// <summary>A resonant filter: its kind, its cutoff (which may glide and wobble) and its resonance.</summary>
public sealed class FilterSettings
{
    /// <summary>"lowpass", "highpass" or "bandpass".</summary>
    public string Type { get; set; } = "lowpass";

    /// <summary>Cutoff (or centre, for band-pass) in Hz.</summary>
    public float Cutoff { get; set; } = 1000f;

    /// <summary>When given, the cutoff glides exponentially to this value over <see cref="SweepTime"/>.</summary>
    public float? CutoffEnd { get; set; }

    /// <summary>Seconds of the cutoff glide; the layer's duration when left out.</summary>
    public float? SweepTime { get; set; }

    /// <summary>Resonance: 0.707 is flat, higher rings at the cutoff.</summary>
    public float Q { get; set; } = 0.707f;

    /// <summary>Cutoff wobble: rate in Hz, depth in octaves.</summary>
    public ModulationSettings? Lfo { get; set; }
}
