using System.Numerics;

namespace Glasshide.Engine.Rendering;

public static partial class TextureRecipes
{
    /// <summary>A transparent decal of cracked glass: rays from an impact point joined by rings of short cracks.</summary>
    public static Texture GlassCracks(int size, int seed)
    {
        var c = new PixelCanvas(size, size);
        var line = new Color(0.95f, 0.97f, 1f, 0.9f);
        var rng = new Core.GameRandom((ulong)seed + 1);
        float cx = size * 0.5f, cy = size * 0.5f, reach = size * 0.48f;
        int rays = 11 + rng.Range(0, 5);
        var ends = new Vector2[rays][];
        for (int r = 0; r < rays; r++)
        {
            float angle = (r + rng.Range(-0.3f, 0.3f)) / rays * MathF.PI * 2;
            int steps = 7;
            ends[r] = new Vector2[steps + 1];
            var p = new Vector2(cx, cy);
            ends[r][0] = p;
            float len = reach * rng.Range(0.65f, 1f);
            for (int s = 1; s <= steps; s++)
            {
                angle += rng.Range(-0.18f, 0.18f);
                var q = new Vector2(cx, cy) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * len * s / steps;
                float width = MathF.Max(1f, size / 256f * (2.2f - s * 0.2f));
                c.Line(p.X, p.Y, q.X, q.Y, width, line);
                // Short side cracks branch off now and then.
                if (rng.Value < 0.35f)
                {
                    float ba = angle + rng.Range(-1.1f, 1.1f);
                    float bl = len / steps * rng.Range(0.6f, 1.4f);
                    c.Line(q.X, q.Y, q.X + MathF.Cos(ba) * bl, q.Y + MathF.Sin(ba) * bl, MathF.Max(1f, width * 0.6f), line with { A = 0.7f });
                }
                ends[r][s] = q;
                p = q;
            }
        }
        // Rings: cracks running across from each ray to the next, at two or three distances from the centre.
        foreach (int ring in new[] { 2, 4, 6 })
        {
            for (int r = 0; r < rays; r++)
            {
                if (rng.Value < 0.25f) continue;
                var a = ends[r][Math.Min(ring, ends[r].Length - 1)];
                var b = ends[(r + 1) % rays][Math.Min(ring, ends[(r + 1) % rays].Length - 1)];
                var mid = (a + b) * 0.5f + new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * size * 0.01f;
                c.Line(a.X, a.Y, mid.X, mid.Y, MathF.Max(1f, size / 400f), line with { A = 0.75f });
                c.Line(mid.X, mid.Y, b.X, b.Y, MathF.Max(1f, size / 400f), line with { A = 0.75f });
            }
        }
        // A frosted spot where the stone struck.
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / (size * 0.06f);
                if (d < 1.5f) c.Blend(x, y, new Color(1, 1, 1, 0.75f), Smooth(1.5f, 0.2f, d) * (0.6f + 0.4f * Noise.Cell(x, y, seed)));
            }
        }
        var t = c.ToTexture("cracks");
        t.Wrap = TextureWrap.Clamp;
        return t;
    }

    /// <summary>
    /// The sheen of a window pane: a faint even film, broad diagonal bands of reflected sky with a thin bright
    /// streak beside each, soft smudges and a little dust settled toward the bottom. White on see-through, so the
    /// material's colour tints it and its alpha sets how strongly the pane shows.
    /// </summary>
    public static Texture GlassStreaks(int size, int seed)
    {
        var c = new PixelCanvas(size, size);
        var rng = new Core.GameRandom((ulong)seed + 41);
        const int bands = 3;
        var at = new float[bands];
        var width = new float[bands];
        var strength = new float[bands];
        for (int i = 0; i < bands; i++)
        {
            at[i] = 0.15f + 1.1f * (i + 0.5f) / bands + rng.Range(-0.1f, 0.1f);
            width[i] = rng.Range(0.07f, 0.15f);
            strength[i] = rng.Range(0.4f, 0.8f);
        }
        var dust = new Color(0.86f, 0.82f, 0.74f);
        c.Fill((x, y) =>
        {
            // Across the bands: a diagonal rising to the right, gently wavy as old glass is.
            float s = x * 0.75f + (1 - y) * 0.65f + Noise.Fbm(x * 3, y * 3, seed, 2) * 0.03f;
            float sheen = 0f;
            for (int i = 0; i < bands; i++)
            {
                float d = MathF.Abs(s - at[i]);
                sheen += Smooth(width[i], 0f, d) * strength[i];
                sheen += Smooth(0.02f, 0f, MathF.Abs(s - at[i] - width[i] * 1.7f)) * strength[i] * 0.3f;
            }
            float smudge = MathF.Max(0, Noise.Fbm(x * 4, y * 4, seed + 3, 3)) * 0.16f;
            float settled = Smooth(0.6f, 1f, y) * (0.06f + 0.12f * (Noise.Fbm(x * 24, y * 6, seed + 5, 3) * 0.5f + 0.5f));
            float a = Math.Clamp(0.2f + sheen * 0.7f + smudge + settled, 0f, 1f);
            var col = Color.Lerp(Color.White, dust, Math.Clamp((settled + smudge) / MathF.Max(a, 1e-3f), 0f, 1f));
            return col with { A = a };
        });
        return Clamped(c.ToTexture("streaks"));
    }

    /// <summary>A soft, lumpy white puff that fades at its rim.</summary>
    public static Texture Smoke(int size, int seed, float grain = 0.35f)
    {
        var c = new PixelCanvas(size, size);
        c.Fill((x, y) =>
        {
            float dx = x - 0.5f, dy = y - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
            float lumps = Noise.Fbm(x * 5, y * 5, seed, 4) * 0.5f + 0.5f;
            float a = Smooth(1f, 0.25f, r + (lumps - 0.5f) * 0.6f) * (1 - grain + grain * lumps);
            float shade = 0.8f + 0.2f * (1 - y) + 0.1f * lumps;
            return new Color(shade, shade, shade, a);
        });
        return Clamped(c.ToTexture("smoke"));
    }

    /// <summary>A bright round glow: sparks, embers and droplets.</summary>
    public static Texture Spark(int size)
    {
        var c = new PixelCanvas(size, size);
        c.Fill((x, y) =>
        {
            float dx = x - 0.5f, dy = y - 0.5f;
            float r2 = (dx * dx + dy * dy) * 4;
            float a = MathF.Exp(-r2 * 6f) + Smooth(0.3f, 0f, MathF.Sqrt(r2)) * 0.6f;
            return new Color(1, 1, 1, Math.Clamp(a, 0f, 1f));
        });
        return Clamped(c.ToTexture("spark"));
    }

    /// <summary>A star-shaped burst of light for muzzle flashes.</summary>
    public static Texture Flash(int size, int seed)
    {
        var c = new PixelCanvas(size, size);
        int spikes = 7;
        c.Fill((x, y) =>
        {
            float dx = x - 0.5f, dy = y - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
            float ang = MathF.Atan2(dy, dx);
            float jitter = Noise.Gradient(ang * 3 + 10, 0.5f, seed) * 0.3f;
            float star = MathF.Pow(MathF.Abs(MathF.Cos(ang * spikes * 0.5f + jitter)), 6f);
            float a = Smooth(0.35f + 0.6f * star, 0f, r) + Smooth(0.45f, 0f, r) * 0.8f;
            float warm = Smooth(0.6f, 0f, r);
            return new Color(1f, 0.75f + 0.25f * warm, 0.45f + 0.55f * warm, Math.Clamp(a, 0f, 1f));
        });
        return Clamped(c.ToTexture("flash"));
    }

    /// <summary>A sprite sheet of a flickering flame, <paramref name="columns"/> × <paramref name="rows"/> frames read left to right from the top row.</summary>
    public static Texture Flames(int columns, int rows, int cell, int seed)
    {
        var c = new PixelCanvas(columns * cell, rows * cell);
        int frames = columns * rows;
        for (int f = 0; f < frames; f++)
        {
            int ox = f % columns * cell, oy = f / columns * cell;
            float t = f / (float)frames;
            for (int y = 0; y < cell; y++)
            {
                for (int x = 0; x < cell; x++)
                {
                    float u = (x + 0.5f) / cell - 0.5f, h = 1 - (y + 0.5f) / cell; // h: 0 at the bottom
                    // The flame licks upward: noise scrolls up and sways with time, pinching the tip.
                    float sway = Noise.Gradient(h * 2 - t * 4, t * 3, seed) * 0.12f * h;
                    float width = 0.34f * MathF.Pow(MathF.Max(0, 1 - h), 0.7f) * MathF.Sqrt(MathF.Min(1, h * 5 + 0.05f));
                    float lick = Noise.Fbm(u * 4 + 3, h * 3 - t * 6, seed + 1, 3) * 0.18f;
                    float d = MathF.Abs(u - sway) - width - lick * h;
                    float a = Smooth(0.04f, -0.06f, d);
                    float heat = Math.Clamp(1 - h * 1.2f - MathF.Abs(u - sway) * 2.2f, 0f, 1f);
                    var col = Color.Lerp(new Color(0.85f, 0.18f, 0.03f), new Color(1f, 0.62f, 0.12f), heat * 1.6f);
                    col = Color.Lerp(col, new Color(1f, 0.97f, 0.75f), MathF.Max(0, heat - 0.55f) * 2.2f);
                    c.Set(ox + x, oy + y, col with { A = a * Smooth(1f, 0.75f, h) });
                }
            }
        }
        var tex = c.ToTexture("flames", columns, rows);
        tex.Wrap = TextureWrap.Clamp;
        return tex;
    }

    /// <summary>A dark, soft disc laid under characters.</summary>
    public static Texture BlobShadow(int size)
    {
        var c = new PixelCanvas(size, size);
        c.Fill((x, y) =>
        {
            float dx = x - 0.5f, dy = y - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
            float a = Smooth(1f, 0.1f, r);
            return new Color(0, 0, 0, a * a);
        });
        return Clamped(c.ToTexture("shadow"));
    }

    /// <summary>A jagged sliver of glass: pale, see-through, with bright edges.</summary>
    public static Texture Shard(int size, int seed)
    {
        var c = new PixelCanvas(size, size);
        var rng = new Core.GameRandom((ulong)seed + 17);
        var poly = new List<Vector2>();
        int corners = 4 + rng.Range(0, 2);
        for (int i = 0; i < corners; i++)
        {
            float a = i / (float)corners * MathF.PI * 2 + rng.Range(-0.4f, 0.4f);
            float r = size * (i % 2 == 0 ? rng.Range(0.38f, 0.48f) : rng.Range(0.14f, 0.3f));
            poly.Add(new Vector2(size * 0.5f + MathF.Cos(a) * r, size * 0.5f + MathF.Sin(a) * r * 0.7f));
        }
        FillPolygon(c, poly, new Color(0.85f, 0.93f, 1f, 0.45f));
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            c.Line(a.X, a.Y, b.X, b.Y, MathF.Max(1f, size / 28f), new Color(1, 1, 1, 0.95f));
        }
        return Clamped(c.ToTexture("shard"));
    }

    /// <summary>A splinter of wood: light with darker grain, opaque inside an uneven outline (tint it brown).</summary>
    public static Texture Chip(int size, int seed)
    {
        var c = new PixelCanvas(size, size);
        var rng = new Core.GameRandom((ulong)seed + 29);
        var poly = new List<Vector2>();
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.PI * 2;
            float r = size * rng.Range(0.3f, 0.46f);
            poly.Add(new Vector2(size * 0.5f + MathF.Cos(a) * r, size * 0.5f + MathF.Sin(a) * r * 0.45f));
        }
        FillPolygon(c, poly, Color.White);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = c.Get(x, y);
                if (p.A <= 0) continue;
                float grain = MathF.Sin((y / (float)size * 9 + Noise.Gradient(x * 0.15f, y * 0.05f, seed)) * MathF.PI) * 0.5f + 0.5f;
                float k = 0.7f + 0.3f * grain;
                c.Set(x, y, new Color(k, k, k, p.A));
            }
        }
        return Clamped(c.ToTexture("chip"));
    }

    /// <summary>A round drop of water with a highlight.</summary>
    public static Texture Droplet(int size)
    {
        var c = new PixelCanvas(size, size);
        c.Fill((x, y) =>
        {
            float dx = x - 0.5f, dy = y - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2;
            // Nearly solid to a soft rim, lighter toward the top where the sky catches it.
            float a = Smooth(1f, 0.45f, r) * 0.9f;
            float hx = x - 0.4f, hy = y - 0.35f;
            float high = Smooth(0.22f, 0f, MathF.Sqrt(hx * hx + hy * hy));
            float k = 0.82f + 0.18f * high - 0.1f * y;
            return new Color(k, k, k, MathF.Max(a, high));
        });
        return Clamped(c.ToTexture("droplet"));
    }

    private static Texture Clamped(Texture t)
    {
        t.Wrap = TextureWrap.Clamp;
        return t;
    }
}
