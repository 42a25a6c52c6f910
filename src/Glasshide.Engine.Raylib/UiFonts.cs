using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.UI;
using Raylib_cs;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// The system TrueType fonts the interface draws with, regular and bold, loaded with an explicit list of code
/// points at a few pixel sizes. Text uses the smallest loaded size at or above its real pixel size, so it stays
/// sharp at any window size; a size is loaded the first time some text needs it. Characters outside the list
/// are added when text first shows them, and the fonts are loaded again at the end of that frame.
/// Without a TrueType font the built-in one is used, with one log line.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Real pixel sizes the fonts are loaded at, on demand.</summary>
    private static readonly int[] Sizes = { 16, 24, 36, 54, 80, 120 };

    /// <summary>The size whose advances measure all text (large, so rounding to whole pixels hardly shows).</summary>
    private const int MeasureSize = 80;

    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Beyond Latin-1: the dashes, quotes, symbols and arrows the scenes' texts use.</summary>
    private static readonly int[] ExtraCodePoints =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B6, 0x23F8,
    };

    private readonly HashSet<int> codePoints = new();
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private string? regularPath, boldPath;
    private bool prepared, reloadWanted, builtIn;

    public UiFonts()
    {
        for (int c = 32; c <= 126; c++) codePoints.Add(c);
        for (int c = 160; c <= 255; c++) codePoints.Add(c);
        foreach (var c in ExtraCodePoints) codePoints.Add(c);
        Metrics = new GlyphMetrics(this);
    }

    /// <summary>Counts the loads of the fonts: what was drawn with an earlier load may lack characters.</summary>
    public int Version { get; private set; }

    /// <summary>Measures text exactly as <see cref="DrawLine"/> places it.</summary>
    public GlyphMetrics Metrics { get; }

    /// <summary>Finds the font files and loads the measuring size (first use, on the window thread).</summary>
    public void Prepare(Log log)
    {
        if (prepared) return;
        prepared = true;
        regularPath = RegularPaths.FirstOrDefault(File.Exists);
        boldPath = BoldPaths.FirstOrDefault(File.Exists) ?? regularPath;
        builtIn = regularPath == null;
        if (builtIn) log.Warn("No TrueType font found (looked for DejaVu Sans, Arial, Segoe UI); text uses the built-in font.");
        Metrics.Rebuild();
    }

    /// <summary>Adds a code point some text shows; unknown ones are loaded at the end of the frame.</summary>
    public void Note(int codePoint)
    {
        if (codePoint < 32 || codePoints.Contains(codePoint)) return;
        codePoints.Add(codePoint);
        reloadWanted = true;
    }

    /// <summary>Loads the fonts again when text asked for new characters; true when it did (layouts must be redone).</summary>
    public bool ReloadIfNeeded()
    {
        if (!reloadWanted) return false;
        reloadWanted = false;
        UnloadAll();
        Metrics.Rebuild();
        Version++;
        return true;
    }

    /// <summary>The font to draw <paramref name="realSize"/> pixels with.</summary>
    public Font For(float realSize, bool wantBold)
    {
        if (builtIn) return Raylib_cs.Raylib.GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < realSize - 0.5f) i++;
        return Load(i, wantBold);
    }

    private unsafe Font Load(int sizeIndex, bool wantBold)
    {
        var set = wantBold ? bold : regular;
        if (set[sizeIndex] is { } loaded) return loaded;
        var glyphs = LoadGlyphs(wantBold, Sizes[sizeIndex], out int count);
        if (FontAtlas.Build(glyphs, count, Sizes[sizeIndex]) is not { } font)
        {
            builtIn = true;
            return Raylib_cs.Raylib.GetFontDefault();
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set[sizeIndex] = font;
        return font;
    }

    /// <summary>
    /// The glyphs of a face at <paramref name="size"/> without an atlas (the caller frees them with
    /// <see cref="Raylib_cs.Raylib.UnloadFontData"/>); null when the file cannot be read or parsed.
    /// </summary>
    private unsafe GlyphInfo* LoadGlyphs(bool wantBold, int size, out int count)
    {
        count = 0;
        string? path = wantBold ? boldPath : regularPath;
        if (builtIn || path == null) return null;
        // Read into native memory: a size first needed in play would otherwise put the whole face file (some
        // 700 KB) on the collector's heap.
        int length = 0;
        byte* file = Raylib_cs.Raylib.LoadFileData(path, ref length);
        if (file == null) return null;
        var list = codePoints.ToArray();
        Array.Sort(list);
        GlyphInfo* glyphs;
        fixed (int* cps = list)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(file, length, size, cps, list.Length, FontType.Default);
        }
        Raylib_cs.Raylib.UnloadFileData(file);
        if (glyphs != null) count = list.Length;
        return glyphs;
    }

    /// <summary>
    /// Draws one line of <paramref name="text"/> from <paramref name="start"/> (real pixels, top-left of the line
    /// box) with glyphs placed by <see cref="Metrics"/>, so drawing matches measuring whatever size is loaded.
    /// </summary>
    public void DrawLine(string text, int first, int length, Vector2 start, float realSize, float scale, float logicalSize, bool wantBold, Raylib_cs.Color color)
    {
        var font = For(realSize, wantBold);
        float pen = start.X;
        float top = MathF.Round(start.Y);
        int end = Math.Min(text.Length, first + length);
        for (int i = first; i < end;)
        {
            int cp = TextCodePoint(text, i, out int n);
            i += n;
            if (cp < 32) continue;
            Note(cp);
            if (cp != ' ') Raylib_cs.Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(pen), top), realSize, color);
            pen += Metrics.Advance(cp, logicalSize, wantBold) * scale;
        }
    }

    private static int TextCodePoint(string text, int i, out int length)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        length = 1;
        return c;
    }

    private void UnloadAll()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (regular[i] is { } r) Raylib_cs.Raylib.UnloadFont(r);
            if (bold[i] is { } b) Raylib_cs.Raylib.UnloadFont(b);
            regular[i] = null;
            bold[i] = null;
        }
    }

    public void Dispose() => UnloadAll();

    /// <summary>
    /// Advance widths per em of every loaded code point, taken from the measuring size of each face. Characters
    /// not loaded yet measure as a '?' would until the reload that brings them.
    /// </summary>
    internal sealed class GlyphMetrics : IFontMetrics
    {
        private readonly UiFonts fonts;
        private readonly Dictionary<int, float> regularAdvance = new();
        private readonly Dictionary<int, float> boldAdvance = new();

        public GlyphMetrics(UiFonts fonts) => this.fonts = fonts;

        public float Advance(int codePoint, float fontSize, bool bold)
        {
            if (codePoint < 32) return 0f;
            var table = bold ? boldAdvance : regularAdvance;
            if (table.TryGetValue(codePoint, out float em)) return em * fontSize;
            fonts.Note(codePoint);
            return table.TryGetValue('?', out em) ? em * fontSize : 0.6f * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize * 1.17f;

        public void Rebuild()
        {
            Fill(regularAdvance, wantBold: false);
            Fill(boldAdvance, wantBold: true);
        }

        private unsafe void Fill(Dictionary<int, float> table, bool wantBold)
        {
            table.Clear();
            // The advances come from the face's glyphs alone: an atlas at the measuring size would only be
            // uploaded when some text is drawn that large.
            var glyphs = fonts.LoadGlyphs(wantBold, MeasureSize, out int count);
            if (glyphs != null)
            {
                for (int i = 0; i < count; i++)
                {
                    var glyph = glyphs[i];
                    float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
                    table[glyph.Value] = advance / MeasureSize;
                }
                Raylib_cs.Raylib.UnloadFontData(glyphs, count);
                return;
            }
            var font = fonts.builtIn ? Raylib_cs.Raylib.GetFontDefault() : fonts.For(MeasureSize, wantBold);
            float baseSize = Math.Max(1, font.BaseSize);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                // The built-in font draws with one pixel between letters.
                if (fonts.builtIn) advance += 1;
                table[glyph.Value] = advance / baseSize;
            }
        }
    }
}
