/*
 * Paints textures in code: a recipe makes a PixelCanvas, gives Fill a function from position to
 * colour, and turns the canvas into a named texture. Positions are fractions of the canvas, with y
 * running downwards, so recipes multiply them up to cells, ridges or planks. The noisy surfaces
 * layer several lookups, adding a different small offset to the seed so the layers don't share one
 * pattern. Stone gets its cells from Voronoi, while FillPolygon works in pixels and blends over
 * what the canvas already holds.
 */
using System.Numerics;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Textures painted from a few numbers. Surface textures (checker, noise, grass, bark, stone, wood) tile
/// seamlessly; decal and particle textures (cracks, smoke, spark, flash, flames, shards, chips, droplets,
/// shadows) are white or grey on transparent, so a material's or particle's colour tints them.
/// </summary>
public static partial class TextureRecipes
{
    public static Texture Solid(Color color)
    {
        var c = new PixelCanvas(4, 4);
        c.Fill((_, _) => color);
        return c.ToTexture("solid");
    }

    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var c = new PixelCanvas(size, size);
        int n = Math.Max(1, cells);
        // The parity of column plus row picks the colour: with n = 2, (0.6, 0.1) gives 1 + 0, odd,
        // so b. An even n keeps the alternation going across a repeated edge.
        c.Fill((x, y) => (((int)(x * n) + (int)(y * n)) & 1) == 0 ? a : b);
        return c.ToTexture("checker");
    }

    /// <summary>From <paramref name="from"/> at the bottom (or left) to <paramref name="to"/> at the top (or right).</summary>
    public static Texture Gradient(int size, Color from, Color to, bool vertical)
    {
        var c = new PixelCanvas(vertical ? 4 : size, vertical ? size : 4);
        c.Fill((x, y) => Color.Lerp(from, to, vertical ? 1 - y : x));
        var t = c.ToTexture("gradient");
        // The default Repeat would let smooth sampling mix the two end colours at the border.
        t.Wrap = TextureWrap.Clamp;
        return t;
    }

    public static Texture NoiseTexture(int size, int scale, int seed, Color a, Color b)
    {
        var c = new PixelCanvas(size, size);
        int s = Math.Max(1, scale);
        // Zero noise gives an even mix, and 0.25 gives 0.7 of the way to b. The scale s is also
        // the last argument, so change both together.
        c.Fill((x, y) => Color.Lerp(a, b, Noise.Fbm(x * s, y * s, seed, 4, s) * 0.8f + 0.5f));
        return c.ToTexture("noise");
    }

    public static Texture Grass(int size, int seed)
    {
        var c = new PixelCanvas(size, size);
        var dark = new Color(0.20f, 0.36f, 0.12f);
        var mid = new Color(0.33f, 0.52f, 0.18f);
        var light = new Color(0.52f, 0.66f, 0.27f);
        var dry = new Color(0.58f, 0.58f, 0.30f);
        c.Fill((x, y) =>
        {
            float patches = Noise.Fbm(x * 4, y * 4, seed, 4, 4) * 0.5f + 0.5f;
            float blades = Noise.Gradient(x * 96, y * 24, seed + 7, 96) * 0.5f + 0.5f;
            float fine = Noise.Cell((int)(x * size), (int)(y * size), seed + 3);
            var col = Color.Lerp(dark, mid, patches * 1.3f);
            // Only the peaks lighten: blades at 0.55 or less add nothing, 0.8 moves 0.55 of the
            // way to light.
            col = Color.Lerp(col, light, MathF.Max(0, blades - 0.55f) * 2.2f);
            col = Color.Lerp(col, dry, MathF.Max(0, Noise.Fbm(x * 2, y * 2, seed + 11, 3, 2) - 0.25f) * 1.2f);
            return (col * (0.9f + 0.2f * fine)) with { A = 1 };
        });
        return c.ToTexture("grass");
    }

    public static Texture Bark(int size, int seed)
    {
        var c = new PixelCanvas(size, size);
        var deep = new Color(0.16f, 0.10f, 0.06f);
        var face = new Color(0.42f, 0.30f, 0.19f);
        var pale = new Color(0.55f, 0.45f, 0.33f);
        c.Fill((x, y) =>
        {
            float warp = Noise.Fbm(x * 4, y * 2, seed, 3, 4) * 0.35f;
            // The absolute sine falls to 0, a dark crevice, wherever x * 9 + warp is whole. Nine
            // is a whole number, so the ridges meet at the left and right edges.
            float ridge = MathF.Abs(MathF.Sin((x * 9 + warp) * MathF.PI));
            float grain = Noise.Gradient(x * 32, y * 4, seed + 5, 32) * 0.5f + 0.5f;
            var col = Color.Lerp(deep, face, MathF.Pow(ridge, 0.6f));
            // Multiplying by ridge keeps the pale grain out of the crevices.
            col = Color.Lerp(col, pale, MathF.Max(0, grain - 0.6f) * 1.5f * ridge);
            return col with { A = 1 };
        });
        return c.ToTexture("bark");
    }

    public static Texture Stone(int size, int seed, int cells = 6)
    {
        var c = new PixelCanvas(size, size);
        var mortar = new Color(0.30f, 0.29f, 0.27f);
        c.Fill((x, y) =>
        {
            Voronoi(x * cells, y * cells, cells, seed, out float f1, out float f2, out int id);
            float tone = 0.45f + 0.25f * Noise.Cell(id, 0, seed + 9);
            float speck = Noise.Fbm(x * 16, y * 16, seed + 2, 3, 16) * 0.12f;
            // The two nearest distances are equal on the border between stones, so the gap is 0
            // there; it reaches full stone at a sixth of a cell.
            float edge = Math.Clamp((f2 - f1) * 6f, 0f, 1f);
            var stone = new Color(tone + speck, tone * 0.97f + speck, tone * 0.92f + speck);
            return Color.Lerp(mortar, stone, MathF.Sqrt(edge)) with { A = 1 };
        });
        return c.ToTexture("stone");
    }

    public static Texture Wood(int size, int seed, int planks = 4)
    {
        var c = new PixelCanvas(size, size);
        var dark = new Color(0.36f, 0.22f, 0.11f);
        var light = new Color(0.62f, 0.43f, 0.24f);
        c.Fill((x, y) =>
        {
            int plank = (int)(y * planks);
            // One value per plank shifts its rings and sets its brightness, so neighbouring planks
            // differ.
            float shift = Noise.Cell(plank, 1, seed);
            float warp = Noise.Fbm(x * 2 + shift * 7, y * 8, seed, 3, 2) * 1.5f;
            float rings = MathF.Sin((y * planks * 6 + warp + shift * 3) * MathF.PI) * 0.5f + 0.5f;
            float fibre = Noise.Gradient(x * 64, y * 128, seed + 4, 64) * 0.5f + 0.5f;
            var col = Color.Lerp(dark, light, rings * 0.7f + fibre * 0.3f) * (0.85f + 0.3f * shift);
            float seam = y * planks - plank;
            // Darkens 3% at both sides of each plank. With 4 planks, y = 0.255 gives 1.02, so seam
            // is 0.02 and the pixel is dark.
            if (seam < 0.03f || seam > 0.97f) col *= 0.45f;
            return col with { A = 1 };
        });
        return c.ToTexture("wood");
    }

    /// <summary>Nearest and second-nearest distance to seeded cell points on a tiling grid of <paramref name="cells"/>.</summary>
    private static void Voronoi(float x, float y, int cells, int seed, out float f1, out float f2, out int id)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        f1 = f2 = float.MaxValue;
        id = 0;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                // The second remainder makes negatives wrap: -1 with 6 cells becomes 5. Noise uses
                // the wrapped cell but the position keeps the unwrapped one, so distances run on
                // across the texture edge. cells must be positive.
                int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                float px = gx + 0.15f + 0.7f * Noise.Cell(wx, wy, seed), py = gy + 0.15f + 0.7f * Noise.Cell(wx, wy, seed + 1);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < f1)
                {
                    // The old nearest must move to f2 before f1 is overwritten.
                    f2 = f1;
                    f1 = d;
                    id = wy * cells + wx;
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        }
    }

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1, flat at both ends; a quarter of the way gives about 0.16. The
    /// two edges must differ, as their difference is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Fills a polygon (points in pixels) with soft edges.</summary>
    private static void FillPolygon(PixelCanvas c, List<Vector2> poly, Color color)
    {
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool inside = false;
                float best = float.MaxValue;
                // j trails i and starts at the last point, so the closing edge is included.
                for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
                {
                    var a = poly[i];
                    var b = poly[j];
                    // Each edge crossed to the right of the pixel centre flips inside. The first
                    // test also rules out level edges, which would divide by zero.
                    if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                    var ab = b - a;
                    // The floor on the length keeps repeated points from dividing by zero.
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                    best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
                }
                // Coverage is 0.5 on the outline and fades over one pixel: 0.2 inside gives 0.7,
                // 0.2 outside gives 0.3. An empty list leaves best huge, so nothing is drawn.
                float cover = inside ? Math.Clamp(best + 0.5f, 0f, 1f) : Math.Clamp(0.5f - best, 0f, 1f);
                if (cover > 0) c.Blend(x, y, color, cover);
            }
        }
    }
}
