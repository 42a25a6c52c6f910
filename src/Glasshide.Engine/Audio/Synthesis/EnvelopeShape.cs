namespace Glasshide.Engine.Audio.Synthesis;

/// <summary>The level of an envelope at a time since its note began, for a note held <c>gate</c> seconds.</summary>
internal readonly struct EnvelopeShape
{
    // ln(1000): an exponential stage falls by 60 dB over its stated time.
    private const double SixtyDecibels = 6.907755278982137;

    private readonly double attack, hold, decay, sustain, release, gate;
    private readonly bool exponential;
    private readonly double levelAtGate;

    public EnvelopeShape(EnvelopeSettings spec, double gate)
    {
        attack = spec.Attack;
        hold = spec.Hold;
        decay = spec.Decay;
        sustain = spec.Sustain;
        release = spec.Release;
        exponential = spec.Curve != "linear";
        this.gate = gate;
        levelAtGate = 0;
        levelAtGate = Held(gate);
    }

    /// <summary>Seconds from the note's start until the envelope is silent.</summary>
    public double End => gate + release;

    public double At(double t)
    {
        if (t < gate) return Held(t);
        double r = t - gate;
        if (r >= release) return 0;
        double share = r / release;
        // The exponential fall is also tapered to zero so that the note really ends at the release's end.
        return exponential ? levelAtGate * Math.Exp(-SixtyDecibels * share) * (1 - share) : levelAtGate * (1 - share);
    }

    private double Held(double t)
    {
        if (t < attack) return t / attack;
        double td = t - attack - hold;
        if (td <= 0 || decay <= 0) return td <= 0 ? 1 : sustain;
        if (exponential) return sustain + (1 - sustain) * Math.Exp(-SixtyDecibels * td / decay);
        return td >= decay ? sustain : 1 - (1 - sustain) * td / decay;
    }
}
