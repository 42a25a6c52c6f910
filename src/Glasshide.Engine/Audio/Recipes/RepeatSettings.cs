namespace Glasshide.Engine.Audio;

/// <summary>
/// Plays a layer <see cref="Count"/> times: each start <see cref="Interval"/> after the one before (the
/// interval itself scaled by <see cref="IntervalScale"/> each time, so bounces can quicken), each repeat's
/// gain and pitch scaled again, with optional random jitter drawn from the recipe's seed.
/// </summary>
public sealed class RepeatSettings
{
    public int Count { get; set; } = 1;

    public float Interval { get; set; } = 0.1f;

    public float IntervalScale { get; set; } = 1f;

    public float GainScale { get; set; } = 1f;

    public float PitchScale { get; set; } = 1f;

    /// <summary>Random shift of each start, as a share of the interval (0..1).</summary>
    public float TimeJitter { get; set; }

    /// <summary>Random shift of each repeat's pitch, up to this many semitones either way.</summary>
    public float PitchJitter { get; set; }

    /// <summary>Random lowering of each repeat's gain, up to this share (0..1).</summary>
    public float GainJitter { get; set; }
}
