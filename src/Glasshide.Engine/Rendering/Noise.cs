namespace Glasshide.Engine.Rendering;

/// <summary>
/// Smooth 2D gradient noise from a seed, the same on every machine: texture and terrain recipes draw from it.
/// Values lie roughly in −1..1; <see cref="Fbm"/> adds octaves for natural-looking detail.
/// </summary>
public static class Noise
{
    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h *= 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x165667B1u;
            h ^= h >> 13;
            return h;
        }
    }

    /// <summary>A value in 0..1 for a lattice point: white noise, for sprinkles and cracks.</summary>
    public static float Cell(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    private static float Dot(int ix, int iy, float fx, float fy, int seed)
    {
        // Eight gradient directions are plenty for texture work.
        switch (Hash(ix, iy, seed) & 7)
        {
            case 0: return fx + fy;
            case 1: return fx - fy;
            case 2: return -fx + fy;
            case 3: return -fx - fy;
            case 4: return fx * 1.4142f;
            case 5: return -fx * 1.4142f;
            case 6: return fy * 1.4142f;
            default: return -fy * 1.4142f;
        }
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Gradient noise at (x, y); <paramref name="period"/> &gt; 0 makes it tile every that many units.</summary>
    public static float Gradient(float x, float y, int seed, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int x1 = x0 + 1, y1 = y0 + 1;
        if (period > 0)
        {
            x0 = Wrap(x0, period); x1 = Wrap(x1, period);
            y0 = Wrap(y0, period); y1 = Wrap(y1, period);
        }
        float u = Fade(fx), v = Fade(fy);
        float a = Dot(x0, y0, fx, fy, seed), b = Dot(x1, y0, fx - 1, fy, seed);
        float c = Dot(x0, y1, fx, fy - 1, seed), d = Dot(x1, y1, fx - 1, fy - 1, seed);
        float ab = a + (b - a) * u, cd = c + (d - c) * u;
        return (ab + (cd - ab) * v) * 0.7071f;
    }

    /// <summary>Octaves of gradient noise, each twice as fine and half as strong; tiles when <paramref name="period"/> &gt; 0.</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4, int period = 0)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Gradient(x, y, seed + o * 101, period) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2;
            y *= 2;
            if (period > 0) period *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int v, int period)
    {
        int m = v % period;
        return m < 0 ? m + period : m;
    }
}
