using System.Numerics;

namespace Glasshide.Engine.Audio;

/// <summary>One voice of a recipe: a waveform with its pitch, envelope, filters, placement and repetitions.</summary>
public sealed class SoundLayer
{
    /// <summary>"sine", "square", "saw", "triangle", or noise: "white", "pink", "brown".</summary>
    public string Wave { get; set; } = "sine";

    /// <summary>Starting frequency in Hz (oscillators only).</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>When given, the frequency glides exponentially to this value over <see cref="SweepTime"/>.</summary>
    public float? FrequencyEnd { get; set; }

    /// <summary>Seconds of the glide to <see cref="FrequencyEnd"/>; the layer's duration when left out.</summary>
    public float? SweepTime { get; set; }

    /// <summary>A pitch contour of [seconds, Hz] points (glides between them); replaces frequency and glide.</summary>
    public List<Vector2>? Contour { get; set; }

    /// <summary>Share of each cycle a square wave is high (0.05..0.95).</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>Number of slightly detuned copies of the oscillator, for a thicker tone.</summary>
    public int Unison { get; set; } = 1;

    /// <summary>Spread of the unison copies in cents.</summary>
    public float Detune { get; set; } = 10f;

    /// <summary>Pitch wobble: rate in Hz, depth in semitones.</summary>
    public ModulationSettings? Vibrato { get; set; }

    /// <summary>Level wobble: rate in Hz, depth 0..1.</summary>
    public ModulationSettings? Tremolo { get; set; }

    /// <summary>Seconds from the start of the sound to the layer's start.</summary>
    public float Offset { get; set; }

    /// <summary>Seconds the layer is held before its release; to the end of the sound when left out.</summary>
    public float? Duration { get; set; }

    public float Gain { get; set; } = 1f;

    /// <summary>Place between the left (-1) and right (1) channel of a stereo sound.</summary>
    public float Pan { get; set; }

    public EnvelopeSettings? Envelope { get; set; }

    /// <summary>Filters of the layer, in order.</summary>
    public List<FilterSettings> Filters { get; set; } = new();

    /// <summary>Soft saturation of the layer (0 = none).</summary>
    public float Drive { get; set; }

    public EchoSettings? Echo { get; set; }

    /// <summary>Plays the layer several times (clicks, bounces, tinkles).</summary>
    public RepeatSettings? Repeat { get; set; }
}
