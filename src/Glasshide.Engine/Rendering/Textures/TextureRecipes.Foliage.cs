namespace Glasshide.Engine.Rendering;

public static partial class TextureRecipes
{
    /// <summary>
    /// A cut-out broadleaf tree for upright billboards: a trunk under a lumpy crown lit from the upper left,
    /// transparent around it. The trunk's foot sits on the bottom edge, so a quad raised by half its height stands
    /// on the ground.
    /// </summary>
    public static Texture Tree(int size, int seed)
    {
        var rng = new Core.GameRandom((ulong)seed * 31 + 5);
        // The crown: one large lump and a ring of smaller ones around it, each (x, y, radius) in 0..1, y down.
        int lumps = 7;
        var blobs = new (float X, float Y, float R)[lumps + 1];
        blobs[0] = (0.5f, 0.38f, 0.27f);
        for (int i = 1; i <= lumps; i++)
        {
            float a = (i + rng.Range(-0.3f, 0.3f)) / lumps * MathF.PI * 2;
            float d = rng.Range(0.14f, 0.2f);
            blobs[i] = (0.5f + MathF.Cos(a) * d, 0.38f + MathF.Sin(a) * d * 0.85f, rng.Range(0.11f, 0.16f));
        }
        var bark = new Color(0.30f, 0.21f, 0.13f);
        var shade = new Color(0.10f, 0.22f, 0.09f);
        var leaf = new Color(0.24f, 0.44f, 0.16f);
        var lit = new Color(0.46f, 0.62f, 0.25f);
        var c = new PixelCanvas(size, size);
        c.Fill((x, y) =>
        {
            // Trunk: narrow, flaring at the foot, forking into the crown.
            float half = 0.035f + 0.05f * MathF.Pow(Math.Clamp((y - 0.8f) / 0.2f, 0f, 1f), 2f);
            float bend = Noise.Gradient(y * 3, 0.5f, seed + 3) * 0.02f;
            float trunk = y > 0.45f ? Smooth(half + 0.006f, half - 0.006f, MathF.Abs(x - 0.5f - bend)) : 0f;
            float barkTone = 0.85f + 0.3f * (Noise.Gradient(x * 40, y * 6, seed + 4) * 0.5f + 0.5f);
            var col = bark * barkTone * (x < 0.5f + bend ? 1.1f : 0.8f);
            float alpha = trunk;

            // Crown: the union of the lumps with a ragged, leafy rim.
            float field = -1f;
            float lump = 0f;
            for (int i = 0; i < blobs.Length; i++)
            {
                var b = blobs[i];
                float dx = x - b.X, dy = y - b.Y;
                float f = 1f - MathF.Sqrt(dx * dx + dy * dy) / b.R;
                if (f > field)
                {
                    field = f;
                    // Each lump is lit from its own upper left, so the crown reads as clumps of leaves.
                    lump = Math.Clamp(0.5f - (dx + dy) / (b.R * 2.2f), 0f, 1f);
                }
            }
            float rag = Noise.Fbm(x * 14, y * 14, seed, 3) * 0.35f;
            float crown = Smooth(-0.04f, 0.04f, field + rag);
            if (crown > 0f)
            {
                float leaves = Noise.Fbm(x * 36, y * 36, seed + 1, 2) * 0.5f + 0.5f;
                var green = Color.Lerp(shade, leaf, Math.Clamp(lump * 1.4f, 0f, 1f));
                green = Color.Lerp(green, lit, MathF.Max(0f, lump - 0.55f) * 2f * leaves);
                green *= 0.82f + 0.3f * leaves;
                // Lower in the crown is darker: the leaves above shade it.
                green *= 1.05f - 0.35f * Math.Clamp((y - 0.3f) / 0.4f, 0f, 1f);
                col = Color.Lerp(col, green, crown);
                alpha = MathF.Max(alpha, crown);
            }
            return col with { A = alpha };
        });
        return Clamped(c.ToTexture("tree"));
    }

    /// <summary>A cut-out conifer for upright billboards: tiers of drooping boughs on a short trunk, foot on the bottom edge.</summary>
    public static Texture Pine(int size, int seed)
    {
        var bark = new Color(0.26f, 0.18f, 0.11f);
        var dark = new Color(0.06f, 0.17f, 0.10f);
        var needle = new Color(0.17f, 0.36f, 0.20f);
        var c = new PixelCanvas(size, size);
        const int tiers = 5;
        c.Fill((x, y) =>
        {
            float u = x - 0.5f;
            float alpha = y > 0.8f ? Smooth(0.035f, 0.028f, MathF.Abs(u)) : 0f;
            var col = bark * (u < 0 ? 1.1f : 0.8f);
            float best = 0f, tone = 0f;
            for (int t = 0; t < tiers; t++)
            {
                // Each tier is a triangle from its tip down to a wide, ragged base; lower tiers are wider.
                float top = 0.03f + t * 0.15f, bottom = top + 0.26f;
                if (y < top || y > bottom + 0.04f) continue;
                float k = (y - top) / (bottom - top);
                float width = (0.12f + t * 0.065f) * k;
                float droop = Noise.Gradient(x * 30, t * 7.3f, seed + t) * 0.025f + MathF.Abs(u) * 0.12f;
                float inside = Smooth(0.012f, -0.012f, MathF.Abs(u) - width) * Smooth(bottom + 0.012f - droop, bottom - 0.012f - droop, y);
                if (inside > best)
                {
                    best = inside;
                    tone = Math.Clamp(0.55f - u * 2.2f - k * 0.25f, 0f, 1f);
                }
            }
            if (best > 0f)
            {
                float grain = Noise.Fbm(x * 48, y * 20, seed + 9, 2) * 0.5f + 0.5f;
                var green = Color.Lerp(dark, needle, tone) * (0.8f + 0.35f * grain);
                col = Color.Lerp(col, green, best);
                alpha = MathF.Max(alpha, best);
            }
            return col with { A = alpha };
        });
        return Clamped(c.ToTexture("pine"));
    }
}
