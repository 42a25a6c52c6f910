namespace Glasshide.Engine.Audio;

/// <summary>
/// The level of a layer over time: rise in <see cref="Attack"/>, stay for <see cref="Hold"/>, fall toward
/// <see cref="Sustain"/> over <see cref="Decay"/>, and after the layer's duration fall to silence over
/// <see cref="Release"/>. With the exponential curve, decay and release are the times to fall by 60 dB.
/// </summary>
public sealed class EnvelopeSettings
{
    public float Attack { get; set; } = 0.002f;

    public float Hold { get; set; }

    /// <summary>Seconds to fall from full level to the sustain level (0 = stay at full level).</summary>
    public float Decay { get; set; }

    /// <summary>Level held after the decay, 0..1.</summary>
    public float Sustain { get; set; } = 1f;

    public float Release { get; set; } = 0.01f;

    /// <summary>"exponential" (natural dying away) or "linear".</summary>
    public string Curve { get; set; } = "exponential";
}
