namespace Glasshide.Engine.Audio.Synthesis;

/// <summary>
/// A small seeded generator (SplitMix64) for noise and jitter: recipes must give the same samples on every
/// machine and run, so nothing here depends on the engine's shared random draws.
/// </summary>
internal struct NoiseRandom
{
    private ulong state;

    public NoiseRandom(ulong seed) => state = seed;

    /// <summary>A generator for one purpose (a layer's noise, its jitter) of one recipe seed.</summary>
    public static NoiseRandom For(int seed, int layer, int purpose) =>
        new(unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ ((ulong)(uint)layer << 32) ^ (ulong)(uint)purpose * 0xBF58476D1CE4E5B9UL));

    public ulong NextBits()
    {
        unchecked
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2.0 - 1.0;
}
