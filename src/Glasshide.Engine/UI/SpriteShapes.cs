using System.Numerics;

namespace Glasshide.Engine.UI;

/// <summary>
/// Draws the recipe shapes into RGBA pixels. Each pixel is covered by 4 × 4 samples of an inside test, which
/// gives smooth edges at any size; the colour is the recipe's everywhere, so filtering never darkens edges.
/// Icon shapes are drawn in a square of -1..1 (y up) centred in the picture.
/// </summary>
internal static class SpriteShapes
{
    /// <summary>Recipes are drawn at twice the logical size, so they stay sharp on large windows.</summary>
    public const int Density = 2;

    private const int Samples = 4;

    public static readonly string[] Names =
    {
        "solid", "rounded", "frame", "circle", "ring", "crosshair", "bullet", "heart", "pause", "play", "video",
        "reload", "share", "star", "close", "check", "hitmarker", "pointer",
    };

    public static bool IsKnown(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    /// <summary>Draws the recipe; <paramref name="sampleEveryPixel"/> samples all pixels, not copying the straight sides (to compare).</summary>
    public static Sprite Render(SpriteRecipe r, bool sampleEveryPixel = false)
    {
        int w = r.PixelWidth, h = r.PixelHeight;
        float radius = r.Radius * Density, thickness = r.Thickness * Density;
        var inside = Test(r.Shape, w, h, radius, thickness);
        var rgba = new byte[w * h * 4];
        byte cr = ToByte(r.Color.R), cg = ToByte(r.Color.G), cb = ToByte(r.Color.B);
        float scale = 2f / Math.Min(w, h);
        // A rounded rectangle (a frame, a solid) is the same all along its straight sides: a pixel column or row
        // that lies wholly between the corners covers exactly what column or row `corner` covers, so only the corners
        // and that one column and row are sampled and the rest copied: a large panel's frame costs its corners.
        int corner = sampleEveryPixel ? -1 : StraightFrom(r.Shape, radius, thickness);
        int lastColumn = corner >= 0 ? w - corner - 1 : -1, lastRow = corner >= 0 ? h - corner - 1 : -1;
        for (int py = 0; py < h; py++)
        {
            int row = py * w * 4;
            if (py > corner && py <= lastRow)
            {
                Array.Copy(rgba, corner * w * 4, rgba, row, w * 4);
                continue;
            }
            for (int px = 0; px < w; px++)
            {
                int o = row + px * 4;
                rgba[o] = cr;
                rgba[o + 1] = cg;
                rgba[o + 2] = cb;
                rgba[o + 3] = px > corner && px <= lastColumn ? rgba[row + corner * 4 + 3] : Coverage(inside, px, py, w, h, scale, r.Color.A);
            }
        }
        int border = r.Shape switch
        {
            "rounded" => (int)MathF.Ceiling(radius),
            "frame" => (int)MathF.Ceiling(MathF.Max(radius, thickness)),
            _ => 0,
        };
        border = Math.Min(border, Math.Min(w, h) / 2);
        return new Sprite(r.Shape, w, h, rgba, border, Density);
    }

    /// <summary>The alpha of one pixel: the share of its 4 × 4 samples inside the shape.</summary>
    private static byte Coverage(Inside inside, int px, int py, int w, int h, float scale, float alpha)
    {
        int hits = 0;
        for (int sy = 0; sy < Samples; sy++)
        {
            for (int sx = 0; sx < Samples; sx++)
            {
                float x = px + (sx + 0.5f) / Samples, y = py + (sy + 0.5f) / Samples;
                if (inside(x, y, (x - w * 0.5f) * scale, (h * 0.5f - y) * scale)) hits++;
            }
        }
        return ToByte(alpha * hits / (Samples * Samples));
    }

    /// <summary>
    /// For the shapes made of rounded rectangles, the pixel column (and row) from which on their sides run straight
    /// (every sample past it lies beyond the corner arcs of both rectangles, so the test no longer depends on it); -1
    /// for the other shapes.
    /// </summary>
    private static int StraightFrom(string shape, float radius, float thickness) => shape switch
    {
        "solid" => 0,
        "rounded" => (int)MathF.Ceiling(radius),
        "frame" => (int)MathF.Ceiling(MathF.Max(radius, thickness)),
        _ => -1,
    };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>An inside test taking pixel coordinates (x, y from the top-left) and icon coordinates (u, v in -1..1, v up).</summary>
    private delegate bool Inside(float x, float y, float u, float v);

    private static Inside Test(string shape, int w, int h, float radius, float thickness) => shape switch
    {
        "solid" => static (_, _, _, _) => true,
        "rounded" => (x, y, _, _) => InRoundedRect(x, y, 0, 0, w, h, radius),
        "frame" => (x, y, _, _) => InRoundedRect(x, y, 0, 0, w, h, radius)
            && !InRoundedRect(x, y, thickness, thickness, w - thickness, h - thickness, MathF.Max(0, radius - thickness)),
        "circle" => (x, y, _, _) => Sq((x - w * 0.5f) / (w * 0.5f)) + Sq((y - h * 0.5f) / (h * 0.5f)) <= 1f,
        "ring" => (x, y, _, _) => InEllipseRing(x - w * 0.5f, y - h * 0.5f, w * 0.5f, h * 0.5f, thickness),
        "crosshair" => static (_, _, u, v) => Crosshair(u, v),
        "bullet" => static (_, _, u, v) => Cartridge(u, v),
        "heart" => static (_, _, u, v) => Heart(u, v),
        "pause" => static (_, _, u, v) => InBox(u, v, -0.55f, -0.75f, -0.15f, 0.75f, 0.08f) || InBox(u, v, 0.15f, -0.75f, 0.55f, 0.75f, 0.08f),
        "play" => static (_, _, u, v) => InTriangle(u, v, new(-0.55f, 0.8f), new(-0.55f, -0.8f), new(0.85f, 0f)),
        "video" => static (_, _, u, v) => InBox(u, v, -0.95f, -0.7f, 0.95f, 0.7f, 0.22f)
            && !InTriangle(u, v, new(-0.3f, 0.4f), new(-0.3f, -0.4f), new(0.45f, 0f)),
        "reload" => static (_, _, u, v) => Reload(u, v),
        "share" => static (_, _, u, v) => Share(u, v),
        "star" => static (_, _, u, v) => Star(u, v),
        "close" => static (_, _, u, v) => NearSegment(u, v, new(-0.62f, -0.62f), new(0.62f, 0.62f), 0.15f)
            || NearSegment(u, v, new(-0.62f, 0.62f), new(0.62f, -0.62f), 0.15f),
        "check" => static (_, _, u, v) => NearSegment(u, v, new(-0.62f, 0.02f), new(-0.18f, -0.45f), 0.14f)
            || NearSegment(u, v, new(-0.18f, -0.45f), new(0.66f, 0.55f), 0.14f),
        // A wedge pointing down at what lies below it.
        "pointer" => static (_, _, u, v) => InTriangle(u, v, new(-0.75f, 0.7f), new(0.75f, 0.7f), new(0f, -0.85f)),
        // Four strokes on the diagonals around an open middle: the mark of a hit around a crosshair.
        "hitmarker" => static (_, _, u, v) => NearSegment(MathF.Abs(u), MathF.Abs(v), new(0.34f, 0.34f), new(0.86f, 0.86f), 0.1f),
        _ => throw new ArgumentException($"unknown sprite shape '{shape}'"),
    };

    private static float Sq(float a) => a * a;

    private static bool InEllipseRing(float dx, float dy, float rx, float ry, float thickness) =>
        Sq(dx / rx) + Sq(dy / ry) <= 1f && Sq(dx / (rx - thickness)) + Sq(dy / (ry - thickness)) > 1f;

    private static bool InRoundedRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float dx = MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), 0);
        float dy = MathF.Max(MathF.Max(y0 + r - y, y - (y1 - r)), 0);
        return dx * dx + dy * dy <= r * r;
    }

    private static bool InBox(float u, float v, float u0, float v0, float u1, float v1, float r) => InRoundedRect(u, v, u0, v0, u1, v1, r);

    private static bool NearSegment(float u, float v, Vector2 a, Vector2 b, float halfWidth)
    {
        var p = new Vector2(u, v);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= halfWidth * halfWidth;
    }

    private static bool InTriangle(float u, float v, Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new Vector2(u, v);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    private static bool Crosshair(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d >= 0.5f && d <= 0.62f) return true;
        if (d <= 0.08f) return true;
        float along = MathF.Max(MathF.Abs(u), MathF.Abs(v)), across = MathF.Min(MathF.Abs(u), MathF.Abs(v));
        return across <= 0.05f && along >= 0.25f && along <= 0.95f;
    }

    // A cartridge standing upright: a rounded bullet head, a thin seam, the case and its rim.
    private static bool Cartridge(float u, float v)
    {
        float a = MathF.Abs(u);
        if (v >= 0.2f)
        {
            if (a > 0.25f) return false;
            if (v <= 0.5f) return true;
            return Sq(u / 0.25f) + Sq((v - 0.5f) / 0.45f) <= 1f;
        }
        if (v > 0.13f) return false;
        if (v >= -0.78f) return a <= 0.28f;
        if (v >= -0.84f) return a <= 0.22f;
        return v >= -0.97f && a <= 0.32f;
    }

    private static bool Heart(float u, float v)
    {
        float x = u * 1.22f, y = v * 1.22f + 0.12f;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }

    // A circular arrow: three quarters of a ring turning anticlockwise, with its head at the open end.
    private static bool Reload(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        if (angle < 0) angle += MathF.Tau;
        bool arc = d >= 0.5f && d <= 0.72f && angle >= 0.95f && angle <= MathF.Tau;
        return arc || InTriangle(u, v, new(0.3f, 0f), new(0.92f, 0f), new(0.61f, 0.42f));
    }

    private static bool Share(float u, float v)
    {
        var left = new Vector2(-0.5f, 0f);
        var top = new Vector2(0.5f, 0.58f);
        var bottom = new Vector2(0.5f, -0.58f);
        var p = new Vector2(u, v);
        const float r2 = 0.24f * 0.24f;
        if (Vector2.DistanceSquared(p, left) <= r2 || Vector2.DistanceSquared(p, top) <= r2 || Vector2.DistanceSquared(p, bottom) <= r2) return true;
        return NearSegment(u, v, left, top, 0.07f) || NearSegment(u, v, left, bottom, 0.07f);
    }

    private static bool Star(float u, float v)
    {
        // Even-odd test against the ten corners of a five-pointed star with a point at the top.
        bool inside = false;
        const int corners = 10;
        for (int i = 0, j = corners - 1; i < corners; j = i++)
        {
            var a = StarCorner(i);
            var b = StarCorner(j);
            if ((a.Y > v) != (b.Y > v) && u < (b.X - a.X) * (v - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Vector2 StarCorner(int i)
    {
        float r = i % 2 == 0 ? 0.97f : 0.4f;
        float angle = MathF.PI / 2 + i * MathF.PI / 5;
        return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle) - 0.05f);
    }
}
