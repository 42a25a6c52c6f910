namespace Glasshide.Engine.Rendering;

/// <summary>A float RGBA canvas that texture recipes paint on before it becomes a <see cref="Texture"/>.</summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Data = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public float[] Data { get; }

    public void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Data[i] = c.R;
        Data[i + 1] = c.G;
        Data[i + 2] = c.B;
        Data[i + 3] = c.A;
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Data[i], Data[i + 1], Data[i + 2], Data[i + 3]);
    }

    /// <summary>Paints every pixel from its centre in 0..1 coordinates (x right, y down from the top row).</summary>
    public void Fill(Func<float, float, Color> paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) Set(x, y, paint((x + 0.5f) / Width, (y + 0.5f) / Height));
        }
    }

    /// <summary>Blends a colour over a pixel by its alpha times <paramref name="cover"/>.</summary>
    public void Blend(int x, int y, Color c, float cover)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.A * cover, 0f, 1f);
        var d = Get(x, y);
        float outA = a + d.A * (1 - a);
        if (outA <= 1e-6f) return;
        Set(x, y, new Color(
            (c.R * a + d.R * d.A * (1 - a)) / outA,
            (c.G * a + d.G * d.A * (1 - a)) / outA,
            (c.B * a + d.B * d.A * (1 - a)) / outA,
            outA));
    }

    /// <summary>An anti-aliased line of <paramref name="width"/> pixels from (x0, y0) to (x1, y1) in pixel units.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        float minX = MathF.Min(x0, x1) - width - 1, maxX = MathF.Max(x0, x1) + width + 1;
        float minY = MathF.Min(y0, y1) - width - 1, maxY = MathF.Max(y0, y1) + width + 1;
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(Height - 1, (int)maxY); y++)
        {
            for (int x = Math.Max(0, (int)minX); x <= Math.Min(Width - 1, (int)maxX); x++)
            {
                float px = x + 0.5f - x0, py = y + 0.5f - y0;
                float t = Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
                float ex = px - dx * t, ey = py - dy * t;
                float d = MathF.Sqrt(ex * ex + ey * ey);
                float cover = Math.Clamp(width * 0.5f + 0.5f - d, 0f, 1f);
                if (cover > 0) Blend(x, y, c, cover);
            }
        }
    }

    public Texture ToTexture(string name, int columns = 1, int rows = 1)
    {
        var bytes = new byte[Data.Length];
        for (int i = 0; i < Data.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(Data[i] * 255f), 0, 255);
        return new Texture(name, Width, Height, bytes) { SheetColumns = columns, SheetRows = rows };
    }
}
