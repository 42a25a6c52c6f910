namespace Glasshide.Engine.Rendering;

/// <summary>
/// An RGBA image made on the CPU, 4 bytes a pixel, the top row first. Texture coordinates run with v upward,
/// so v = 1 is the top row. Made by recipes and shared: treat the pixels as read-only once drawn. A drawing host that
/// keeps its own copy lets the pixels go after uploading them (<see cref="ReleasePixels"/>).
/// </summary>
public sealed class Texture : TextureSource
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a texture needs a positive size");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes, not {pixels.Length}");
        Name = name;
        TextureWidth = width;
        TextureHeight = height;
        Pixels = pixels;
    }

    private int TextureWidth { get; }

    private int TextureHeight { get; }

    public string Name { get; }

    public override int Width => TextureWidth;

    public override int Height => TextureHeight;

    /// <summary>RGBA bytes, row by row from the top; empty once <see cref="PixelsReleased"/>.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>True once a drawing host holds the only copy of the pixels (on the GPU).</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Called by a drawing host once it has the pixels uploaded: the CPU copy is not needed again.</summary>
    internal void ReleasePixels()
    {
        Pixels = Array.Empty<byte>();
        PixelsReleased = true;
    }

    /// <summary>Columns and rows of frames when the texture is a sprite sheet (1 × 1 otherwise).</summary>
    public int SheetColumns { get; init; } = 1;

    public int SheetRows { get; init; } = 1;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        if (PixelsReleased) throw new InvalidOperationException($"the pixels of texture '{Name}' went to the GPU and are no longer kept");
        int i = (y * TextureWidth + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
