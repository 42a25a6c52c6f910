namespace Glasshide.Engine.Audio.Synthesis;

/// <summary>One filter of a recipe while it runs: its cutoff over time (glide and wobble) and its state.</summary>
internal sealed class FilterState
{
    // Moving cutoffs are recomputed every few samples: finer steps are not heard.
    private const int UpdateEvery = 8;

    private readonly Biquad biquad;
    private readonly double cutoff, ratio, sweep, q, lfoRate, lfoDepth;
    private readonly bool moving;

    public FilterState(FilterSettings spec, double defaultSweep, double loopSeconds)
    {
        _ = Waveforms.TryParseFilter(spec.Type, out var kind); // the recipe was checked when it was read
        biquad = new Biquad(kind);
        cutoff = spec.Cutoff;
        ratio = spec.CutoffEnd is { } end ? end / spec.Cutoff : 1;
        sweep = Math.Max(spec.SweepTime ?? defaultSweep, 1e-6);
        q = spec.Q;
        if (spec.Lfo is { } lfo)
        {
            lfoRate = loopSeconds > 0 && lfo.Rate > 0 ? Math.Max(1, Math.Round(lfo.Rate * loopSeconds)) / loopSeconds : lfo.Rate;
            lfoDepth = lfo.Depth;
        }
        moving = ratio != 1 || lfoDepth != 0;
        biquad.Set(CutoffAt(0), q, Synthesiser.Rate);
    }

    public double Process(double x, double t, int frame)
    {
        if (moving && frame % UpdateEvery == 0) biquad.Set(CutoffAt(t), q, Synthesiser.Rate);
        return biquad.Process(x);
    }

    private double CutoffAt(double t)
    {
        double c = ratio != 1 ? cutoff * Math.Pow(ratio, Math.Min(t / sweep, 1)) : cutoff;
        if (lfoDepth != 0) c *= Math.Pow(2, lfoDepth * Math.Sin(2 * Math.PI * lfoRate * t));
        return c;
    }
}
