/*
 * Filters audio one sample at a time. Set turns a cutoff and q into five coefficients for the
 * chosen kind, and Process applies them and carries two values of history from call to call. Set
 * leaves that history alone, so the cutoff can move in mid-sound. Until Set has run the
 * coefficients are zero, and so is the output.
 */
namespace Glasshide.Engine.Audio.Synthesis;

/// <summary>A two-pole resonant filter (low-pass, high-pass or band-pass) whose cutoff may change per sample.</summary>
internal sealed class Biquad
{
    private readonly FilterKind kind;
    private double b0, b1, b2, a1, a2;
    private double z1, z2;
    /// <summary>
    /// No clamped cutoff equals -1, so the first Set always computes; later calls with unchanged
    /// settings return early.
    /// </summary>
    private double setCutoff = -1, setQ = -1;

    public Biquad(FilterKind kind) => this.kind = kind;

    public void Set(double cutoff, double q, double sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
        if (cutoff == setCutoff && q == setQ) return;
        setCutoff = cutoff;
        setQ = q;
        double w0 = 2 * Math.PI * cutoff / sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2 * q);
        double a0 = 1 + alpha;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        a1 = -2 * cos;
        a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public double Process(double x)
    {
        double y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}

internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
