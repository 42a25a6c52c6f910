using System.Numerics;

namespace Glasshide.PackageTool;

/// <summary>
/// The program's icon: the hide's window seen from inside, a wooden frame round a pane of glass with the evening
/// field behind it, and a crack where a stone struck. Drawn from shapes at any size, so every icon file gets
/// pictures made for its own pixel size rather than scaled ones.
/// </summary>
internal static class IconArt
{
    private static readonly Vector3 Wood = Rgb(0x8a5530), WoodDark = Rgb(0x4e2e16), WoodLight = Rgb(0xa56a3c);
    private static readonly Vector3 SkyTop = Rgb(0x2a5bc4), SkyLow = Rgb(0xffb86b), Sun = Rgb(0xffe6a8);
    private static readonly Vector3 HillFar = Rgb(0x6f8f4a), Meadow = Rgb(0x6f9a3c), MeadowNear = Rgb(0x46702a);

    private const float Horizon = 0.63f;

    /// <summary>Rays of the crack from its centre: angle in degrees (0 = right, clockwise), length, bend.</summary>
    private static readonly (float Angle, float Length, float Bend)[] Rays =
    {
        (-80, 0.20f, 8), (-25, 0.24f, -10), (20, 0.19f, 12), (75, 0.23f, -6),
        (130, 0.21f, 9), (175, 0.18f, -12), (-140, 0.22f, 7),
    };

    private static readonly Vector2 CrackAt = new(0.6f, 0.4f);

    /// <summary>RGBA bytes (not premultiplied), top row first, of a <paramref name="size"/>×<paramref name="size"/> picture.</summary>
    public static byte[] Draw(int size)
    {
        var segments = CrackSegments();
        // Lines stay at least about a pixel wide, so the crack still shows at 16 pixels.
        float line = MathF.Max(0.011f, 1.1f / size);
        int samples = size >= 256 ? 2 : 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float u = (px + (sx + 0.5f) / samples) / size, v = (py + (sy + 0.5f) / samples) / size;
                        var (c, a) = Paint(u, v, segments, line);
                        sum += new Vector4(c * a, a);
                    }
                }
                sum /= samples * samples;
                var colour = sum.W > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                int i = (py * size + px) * 4;
                rgba[i] = Byte(colour.X);
                rgba[i + 1] = Byte(colour.Y);
                rgba[i + 2] = Byte(colour.Z);
                rgba[i + 3] = Byte(sum.W);
            }
        }
        return rgba;
    }

    private static (Vector3 Colour, float Alpha) Paint(float u, float v, List<(Vector2 A, Vector2 B)> crack, float line)
    {
        // The tile: a rounded square with a little margin, as icons of this kind are drawn.
        if (RoundedBox(u, v, 0.04f, 0.96f, 0.04f, 0.96f, 0.19f) > 0) return (Vector3.Zero, 0);

        float pane = RoundedBox(u, v, 0.19f, 0.81f, 0.19f, 0.81f, 0.05f);
        if (pane > 0)
        {
            // The frame: planks across, a darker rim where it meets the glass.
            float plank = MathF.Abs(((v * 6f) % 1f) - 0.5f);
            var wood = Vector3.Lerp(Wood, WoodLight, 0.5f + 0.5f * MathF.Sin(u * 23f + MathF.Floor(v * 6f) * 1.7f) * 0.4f);
            if (plank > 0.46f) wood = WoodDark;
            if (pane < 0.035f) wood = Vector3.Lerp(WoodDark, wood, pane / 0.035f);
            return (wood, 1);
        }

        // Behind the glass: evening sky, the low sun, far hills and the meadow.
        Vector3 view;
        float hill = Horizon - 0.035f - 0.03f * MathF.Sin(u * 9f + 0.6f);
        if (v < hill)
        {
            view = Vector3.Lerp(SkyTop, SkyLow, MathF.Pow(Math.Clamp((v - 0.19f) / (hill - 0.19f), 0, 1), 1.6f));
            float sun = Vector2.Distance(new Vector2(u, v), new Vector2(0.34f, hill - 0.01f));
            if (sun < 0.075f) view = Sun;
            else if (sun < 0.16f) view = Vector3.Lerp(Sun, view, (sun - 0.075f) / 0.085f * 0.5f + 0.5f);
        }
        else if (v < Horizon)
        {
            view = HillFar;
        }
        else
        {
            view = Vector3.Lerp(Meadow, MeadowNear, Math.Clamp((v - Horizon) / (0.81f - Horizon), 0, 1));
        }

        // The glass: a pale tint and a soft diagonal sheen.
        view = Vector3.Lerp(view, new Vector3(0.85f, 0.95f, 1f), 0.12f);
        float sheen = MathF.Abs(u + v - 0.78f);
        if (sheen < 0.07f) view = Vector3.Lerp(view, Vector3.One, 0.22f * (1 - sheen / 0.07f));

        // The crack: white lines with a dark edge, a small chipped hole in the middle.
        float d = float.MaxValue;
        foreach (var (a, b) in crack) d = MathF.Min(d, SegmentDistance(new Vector2(u, v), a, b));
        float hole = Vector2.Distance(new Vector2(u, v), CrackAt);
        if (hole < 0.028f) return (Vector3.Lerp(Vector3.One, Rgb(0x33414d), Math.Clamp(1 - hole / 0.028f, 0, 1) * 0.7f), 1);
        if (d < line * 0.5f) return (Vector3.One, 1);
        if (d < line) return (Vector3.Lerp(view, Rgb(0x1d2b38), 0.55f), 1);
        return (view, 1);
    }

    private static List<(Vector2 A, Vector2 B)> CrackSegments()
    {
        var segments = new List<(Vector2, Vector2)>();
        foreach (var (angle, length, bend) in Rays)
        {
            float a0 = angle * MathF.PI / 180f, a1 = (angle + bend) * MathF.PI / 180f;
            var mid = CrackAt + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * length * 0.55f;
            var end = mid + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * length * 0.45f;
            segments.Add((CrackAt, mid));
            segments.Add((mid, end));
        }
        // A ring of short pieces between the rays, as glass breaks round a hit.
        for (int i = 0; i < Rays.Length; i++)
        {
            float a0 = (Rays[i].Angle + 12) * MathF.PI / 180f, a1 = (Rays[(i + 1) % Rays.Length].Angle - 12) * MathF.PI / 180f;
            if (a1 < a0) a1 += 2 * MathF.PI;
            if (i % 2 == 1) continue;
            segments.Add((CrackAt + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.08f, CrackAt + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.09f));
        }
        return segments;
    }

    /// <summary>Signed distance to a rounded box: negative inside.</summary>
    private static float RoundedBox(float u, float v, float x0, float x1, float y0, float y1, float r)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        float qx = MathF.Abs(u - cx) - hx, qy = MathF.Abs(v - cy) - hy;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector3 Rgb(int hex) => new((hex >> 16 & 255) / 255f, (hex >> 8 & 255) / 255f, (hex & 255) / 255f);

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
