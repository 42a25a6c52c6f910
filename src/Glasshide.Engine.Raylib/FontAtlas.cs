using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Packs a face's glyphs into the texture its text is drawn from, keeping only what drawing reads: the coverage, one
/// byte a pixel, sampled as white with that coverage as alpha, and only the rows the glyphs fill. The library's own
/// atlas stores an always-white second byte a pixel and rounds its height up to a power of two, which came to three
/// times the memory for the interface's fonts. Where the GL call that routes coverage to alpha is not reachable, the
/// atlas keeps both bytes and still loses the empty rows.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Space around each glyph, as the library's own loader leaves: drawing reads the glyph with it.</summary>
    public const int Padding = 4;

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static bool resolved;
    private static nint texParameterSlot;

    /// <summary>
    /// A font of <paramref name="count"/> glyphs at <paramref name="size"/> pixels that takes ownership of
    /// <paramref name="glyphs"/> (freed with the font); null, with the glyphs freed, when no atlas could be made.
    /// </summary>
    public static Font? Build(GlyphInfo* glyphs, int count, int size)
    {
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        // Drawing reads the atlas and the rectangles only: the loader's copy of each glyph's pixels would stay in
        // memory for as long as the font does.
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data == null) continue;
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || recs == null)
        {
            Raylib_cs.Raylib.UnloadImage(atlas);
            if (recs != null) Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        var texture = atlas.Format == PixelFormat.UncompressedGrayAlpha
            ? Upload((byte*)atlas.Data, atlas.Width, UsedRows(recs, count, atlas.Height))
            : Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>Rows down to the lowest glyph's padding: the packer fills rows from the top.</summary>
    public static int UsedRows(Rectangle* recs, int count, int height)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return Math.Clamp((int)MathF.Ceiling(bottom) + Padding, 1, height);
    }

    /// <summary>The top <paramref name="rows"/> of a white-and-coverage atlas as a texture, one byte a pixel where it can be.</summary>
    private static Texture2D Upload(byte* grayAlpha, int width, int rows)
    {
        var texParameter = TexParameter();
        if (texParameter == null)
        {
            uint pairs = Rlgl.LoadTexture(grayAlpha, width, rows, PixelFormat.UncompressedGrayAlpha, 1);
            return new Texture2D { Id = pairs, Width = width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }
        int pixels = width * rows;
        var coverage = (byte*)NativeMemory.Alloc((nuint)pixels);
        for (int i = 0; i < pixels; i++) coverage[i] = grayAlpha[i * 2 + 1];
        uint id = Rlgl.LoadTexture(coverage, width, rows, PixelFormat.UncompressedGrayscale, 1);
        NativeMemory.Free(coverage);
        // The library shows a one-byte texture as grey and opaque; text wants white with the byte as its alpha.
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(id);
        texParameter(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
        return new Texture2D { Id = id, Width = width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static delegate* unmanaged<int, int, int*, void> TexParameter()
    {
        if (!resolved)
        {
            resolved = true;
            texParameterSlot = GlExports.Slot("glad_glTexParameteriv");
        }
        return (delegate* unmanaged<int, int, int*, void>)GlExports.Read(texParameterSlot);
    }
}
