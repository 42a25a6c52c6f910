/*
 * Computes oscillator samples from a phase the caller keeps, and turns text names into wave and
 * filter kinds. Sample holds no state between calls, and it corrects the jumps of square and saw
 * through Blep. The noise kinds have no shape here: Sample gives 0 for them, and IsNoise tells
 * them apart.
 */
namespace Glasshide.Engine.Audio.Synthesis;

internal enum WaveKind
{
    Sine,
    Square,
    Saw,
    Triangle,
    White,
    Pink,
    Brown,
}

/// <summary>
/// One sample of each oscillator shape at a phase in [0, 1). Square and saw smooth their jumps over one
/// sample (a polynomial band-limited step), so high notes do not fold back as hiss.
/// </summary>
internal static class Waveforms
{
    public static double Sample(WaveKind kind, double phase, double step, double duty)
    {
        switch (kind)
        {
            case WaveKind.Sine:
                return Math.Sin(2 * Math.PI * phase);
            case WaveKind.Saw:
                // At phase 0 the ramp gives -1 and Blep -1, so the result is 0, which the end of
                // the cycle also approaches.
                return 2 * phase - 1 - Blep(phase, step);
            case WaveKind.Square:
                {
                    double v = phase < duty ? 1 : -1;
                    v += Blep(phase, step);
                    double shifted = phase - duty;
                    // Wraps the distance from the falling edge into [0, 1): phase 0.2 with duty
                    // 0.5 gives 0.7.
                    if (shifted < 0) shifted += 1;
                    v -= Blep(shifted, step);
                    return v;
                }
            case WaveKind.Triangle:
                return 4 * Math.Abs(phase - 0.5) - 1;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Correction around a jump at t = 0, where dt is the phase step per sample. It runs from -1 to
    /// 0 just after the jump and from 0 towards 1 just before the wrap; with dt 0.1, t 0.05 gives
    /// -0.25 and t 0.95 gives 0.25.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    public static bool IsNoise(WaveKind kind) => kind is WaveKind.White or WaveKind.Pink or WaveKind.Brown;

    /// <summary>
    /// Matching is exact and case-sensitive; an unknown or null name returns false with Sine set.
    /// </summary>
    public static bool TryParse(string? name, out WaveKind kind)
    {
        switch (name)
        {
            case "sine": kind = WaveKind.Sine; return true;
            case "square": kind = WaveKind.Square; return true;
            case "saw": kind = WaveKind.Saw; return true;
            case "triangle": kind = WaveKind.Triangle; return true;
            case "white" or "noise": kind = WaveKind.White; return true;
            case "pink": kind = WaveKind.Pink; return true;
            case "brown": kind = WaveKind.Brown; return true;
            default: kind = WaveKind.Sine; return false;
        }
    }

    public static bool TryParseFilter(string? name, out FilterKind kind)
    {
        switch (name)
        {
            case "lowpass": kind = FilterKind.LowPass; return true;
            case "highpass": kind = FilterKind.HighPass; return true;
            case "bandpass": kind = FilterKind.BandPass; return true;
            default: kind = FilterKind.LowPass; return false;
        }
    }
}
