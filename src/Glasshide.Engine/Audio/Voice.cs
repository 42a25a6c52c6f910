namespace Glasshide.Engine.Audio;

/// <summary>One clip sounding on a source: where it is in the clip and at what gain. The mixer owns a fixed pool.</summary>
internal sealed class Voice
{
    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>Position in the clip, in clip frames (fractional when the pitch is not 1).</summary>
    public double Position;

    public float VolumeScale = 1f;

    /// <summary>The source's own clip (played by Play, may loop) rather than a one-shot.</summary>
    public bool IsMain;

    public bool Paused;

    /// <summary>Fading out; the voice is freed once silent.</summary>
    public bool Stopping;

    /// <summary>Gains reached so far; they ramp toward their targets so level changes do not click.</summary>
    public float GainLeft, GainRight;

    /// <summary>The gains being ramped to, the step per sample and the samples of ramp left.</summary>
    public float TargetLeft, TargetRight, StepLeft, StepRight;

    public int RampLeft;

    /// <summary>When the voice started, counted across the mixer (0 while free); the oldest one-shot is taken first when all are busy.</summary>
    public long Serial;

    public bool Active => Clip != null;

    public void Free()
    {
        Source = null;
        Clip = null;
        Position = 0;
        VolumeScale = 1f;
        IsMain = false;
        Paused = false;
        Stopping = false;
        GainLeft = GainRight = 0f;
        TargetLeft = TargetRight = StepLeft = StepRight = 0f;
        RampLeft = 0;
        Serial = 0;
    }
}
