using System.Numerics;
using Glasshide.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Texts drawn once into images of their own and then shown as one picture each: an outlined text costs ten passes
/// over its glyphs, a long label a quad per letter, and neither changes in most frames. An image is keyed by what it
/// shows (the text, its lines, size, weight, colours and the window's scale), so it is made again only when that
/// changes, wherever the text stands; images not drawn for a while are let go.
/// </summary>
/// <remarks>
/// Images are made only at the start of a frame (<see cref="MakeWanted"/>), before the scene is drawn: binding an image
/// mid-frame makes a software GL driver finish every pixel drawn so far on the spot, and a new scene's first frame
/// would pay that once per text. A text seen without its image is drawn directly; once it has looked the same for two
/// frames in a row its image is made at the next frame's start, so a text that changes every frame (a count-up)
/// never makes one.
/// </remarks>
internal sealed class UiTextImages : IDisposable
{
    /// <summary>Frames an image is kept without being drawn.</summary>
    private const int KeepFrames = 120;

    /// <summary>Beyond this an image costs more memory than it saves; such a text is drawn directly.</summary>
    private const int MaxSide = 2048;

    // GL blend factors: the image keeps colour premultiplied by coverage and alpha that adds up as "over" does.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // Colours as packed numbers (-1: none), so comparing and hashing keys boxes nothing.
    private readonly record struct Key(string Text, float Size, bool Bold, long Fill, long Outline, long Shadow, float Scale, int Fonts, int LinesHash);

    private static long Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static long Pack(RColor? c) => c is { } v ? Pack(v) : -1;

    private sealed class Image
    {
        public RenderTexture2D Target;
        public TextLine[] Lines = Array.Empty<TextLine>();
        public Vector2 Offset;
        public long LastFrame;
    }

    private readonly Dictionary<Key, Image> images = new();
    private readonly List<Key> stale = new();
    // Texts drawn directly in this frame and the last one; one that is in both is wanted as an image.
    private HashSet<Key> missedNow = new(), missedBefore = new();
    private readonly Dictionary<Key, Wanted> wanted = new();
    private bool makingAllowed;
    private long frame;

    /// <summary>A text to make an image of at the next frame's start: what the drawing needs again then.</summary>
    public sealed class Wanted
    {
        public required string Text;
        public required TextLine[] Lines;
        public required float Size, LineHeight, Scale, Pad;
        public required bool Bold;
        public required RColor Fill;
        public required RColor? Outline, Shadow;
        public required int FontsVersion;
    }

    /// <summary>Images made since the start, for tests and benchmarks.</summary>
    public int Made { get; private set; }

    /// <summary>Images held now.</summary>
    public int Count => images.Count;

    /// <summary>Called once per frame: lets go of images that have not been drawn for a while.</summary>
    public void NextFrame()
    {
        frame++;
        (missedBefore, missedNow) = (missedNow, missedBefore);
        missedNow.Clear();
        if (frame % 30 != 0) return;
        foreach (var (key, image) in images)
        {
            if (frame - image.LastFrame > KeepFrames) stale.Add(key);
        }
        foreach (var key in stale)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(images[key].Target);
            images.Remove(key);
        }
        stale.Clear();
    }

    /// <summary>
    /// At the start of a frame, before anything is drawn: makes the images of the texts that stood still for two frames,
    /// each drawn by <paramref name="draw"/> (text, lines, corner in the image) while it is bound.
    /// </summary>
    public void MakeWanted(float scale, int fontsVersion, Action<Wanted, Vector2> draw)
    {
        if (wanted.Count == 0) return;
        makingAllowed = true;
        try
        {
            foreach (var w in wanted.Values)
            {
                // The window's size or the fonts changed since: the text is seen again as it is now.
                if (w.Scale != scale || w.FontsVersion != fontsVersion) continue;
                var outcome = Find(w.Text, w.Lines, 0, w.Lines.Length, w.Size, w.LineHeight, w.Bold, w.Fill, w.Outline, w.Shadow, w.Scale, w.FontsVersion, w.Pad,
                    out _, out _, out var origin);
                if (outcome != Outcome.Making) continue;
                draw(w, origin);
                FinishMaking(out _, out _);
            }
        }
        finally
        {
            makingAllowed = false;
            wanted.Clear();
        }
    }

    /// <summary>What <see cref="Find"/> found for a text.</summary>
    public enum Outcome
    {
        /// <summary>The image is there: draw it.</summary>
        Found,
        /// <summary>A new image is bound for drawing: draw the text into it, then call <see cref="FinishMaking"/>.</summary>
        Making,
        /// <summary>No image (yet, or too big for one): draw the text directly.</summary>
        Direct,
    }

    /// <summary>
    /// The image of a text whose lines are <paramref name="lines"/>[first..first+count] (positions relative to the text's
    /// box, logical pixels), with where its top-left corner goes relative to the box's top-left corner in real pixels.
    /// Within <see cref="MakeWanted"/>, an image that has to be made is bound for drawing and <paramref name="origin"/> is
    /// where the box's corner lies in it; otherwise a missing one is noted and the text is to be drawn directly.
    /// </summary>
    public Outcome Find(string text, IReadOnlyList<TextLine> lines, int first, int count, float size, float lineHeight, bool bold,
        RColor fill, RColor? outline, RColor? shadow, float scale, int fontsVersion, float pad,
        out Texture2D texture, out Vector2 offset, out Vector2 origin)
    {
        texture = default;
        offset = origin = default;
        int hash = 17;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = first; i < first + count; i++)
        {
            var l = lines[i];
            hash = HashCode.Combine(hash, l.Start, l.Length, l.X, l.Y);
            minX = MathF.Min(minX, l.X);
            minY = MathF.Min(minY, l.Y);
            maxX = MathF.Max(maxX, l.X + l.Width);
            maxY = MathF.Max(maxY, l.Y + lineHeight);
        }
        var key = new Key(text, size, bold, Pack(fill), Pack(outline), Pack(shadow), scale, fontsVersion, hash);
        if (images.TryGetValue(key, out var image) && SameLines(image.Lines, lines, first, count))
        {
            image.LastFrame = frame;
            texture = image.Target.Texture;
            offset = image.Offset;
            return Outcome.Found;
        }
        var corner = new Vector2(MathF.Floor(minX * scale - pad), MathF.Floor(minY * scale - pad));
        int width = (int)MathF.Ceiling(maxX * scale + pad - corner.X), height = (int)MathF.Ceiling(maxY * scale + pad - corner.Y);
        if (count == 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return Outcome.Direct;
        if (!makingAllowed)
        {
            if (!missedNow.Add(key) || !missedBefore.Contains(key) || wanted.ContainsKey(key)) return Outcome.Direct;
            var kept = new TextLine[count];
            for (int i = 0; i < count; i++) kept[i] = lines[first + i];
            wanted[key] = new Wanted
            {
                Text = text,
                Lines = kept,
                Size = size,
                LineHeight = lineHeight,
                Scale = scale,
                Pad = pad,
                Bold = bold,
                Fill = fill,
                Outline = outline,
                Shadow = shadow,
                FontsVersion = fontsVersion,
            };
            return Outcome.Direct;
        }

        if (image != null) Raylib_cs.Raylib.UnloadRenderTexture(image.Target);
        image = new Image { Offset = corner, LastFrame = frame, Lines = new TextLine[count] };
        for (int i = 0; i < count; i++) image.Lines[i] = lines[first + i];
        image.Target = ColorTargets.Load(width, height);
        images[key] = image;
        making = image;
        Made++;

        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginTextureMode(image.Target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        origin = -corner;
        return Outcome.Making;
    }

    private Image? making;

    /// <summary>Ends drawing into the image <see cref="Find"/> bound; gives the image and its offset.</summary>
    public void FinishMaking(out Texture2D texture, out Vector2 offset)
    {
        var image = making ?? throw new InvalidOperationException("no text image is being made");
        making = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib_cs.Raylib.EndTextureMode();
        texture = image.Target.Texture;
        offset = image.Offset;
    }

    private static bool SameLines(TextLine[] kept, IReadOnlyList<TextLine> lines, int first, int count)
    {
        if (kept.Length != count) return false;
        for (int i = 0; i < count; i++)
        {
            if (kept[i] != lines[first + i]) return false;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var image in images.Values) Raylib_cs.Raylib.UnloadRenderTexture(image.Target);
        images.Clear();
    }
}
