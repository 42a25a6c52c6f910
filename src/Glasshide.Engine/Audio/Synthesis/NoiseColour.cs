namespace Glasshide.Engine.Audio.Synthesis;

/// <summary>
/// Turns white noise into pink (equal energy per octave, by a sum of one-pole filters) or brown (a leaky
/// running sum, heavy in the lows). Output stays roughly within -1..1.
/// </summary>
internal struct NoiseColour
{
    private double b0, b1, b2, b3, b4, b5, b6;
    private double brown;

    public double Pink(double white)
    {
        b0 = 0.99886 * b0 + white * 0.0555179;
        b1 = 0.99332 * b1 + white * 0.0750759;
        b2 = 0.96900 * b2 + white * 0.1538520;
        b3 = 0.86650 * b3 + white * 0.3104856;
        b4 = 0.55000 * b4 + white * 0.5329522;
        b5 = -0.7616 * b5 - white * 0.0168980;
        double pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362;
        b6 = white * 0.115926;
        return pink * 0.2;
    }

    public double Brown(double white)
    {
        brown = (brown + 0.02 * white) / 1.02;
        return brown * 3.5;
    }
}
