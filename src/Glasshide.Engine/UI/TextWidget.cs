using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// Text on the canvas. Game code may set <see cref="Text"/> every frame: an unchanged text costs one
/// comparison, and its lines are laid out again only when the text, its size or its box changes.
/// "\n" breaks a line; with <see cref="Wrap"/> long lines break at spaces to fit the width. With
/// <see cref="MaxFontSize"/> set the text shrinks to stay inside its box, however long it gets (a number
/// read from stored data, say). A number that changes (a score) is best given with <see cref="SetText"/>, which
/// copies the characters into a buffer the widget keeps and so makes no string.
/// </summary>
public sealed class TextWidget : Widget
{
    private readonly List<TextLine> lines = new();
    // The text is a string, or, after SetText, the first charCount characters of chars (text is then null until
    // someone asks for the string).
    private string? text = "";
    private char[] chars = Array.Empty<char>();
    private int charCount;
    private int version;
    private int laidOutVersion = -1;
    private float laidOutSize, laidOutMax, laidOutWidth, laidOutHeight, laidOutSpacing;
    private bool laidOutBold, laidOutWrap;
    private TextAlignment laidOutAlignment;
    private IFontMetrics? laidOutMetrics;
    private int laidOutMetricsVersion = -1;

    public TextWidget()
    {
        BlocksPointer = false;
        Size = new(240, 40);
    }

    /// <summary>The text shown. Reading it after <see cref="SetText"/> makes its string once (and keeps it until the text changes).</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (Content.SequenceEqual(value)) return;
            text = value;
            version++;
        }
    }

    /// <summary>Shows <paramref name="value"/>: copied into the widget's own buffer, with no string made; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Content.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        version++;
    }

    // Waiting hidden in a freshly built scene (a flash's text): its first layout in play then makes nothing for a few lines.
    internal override void OnPrepareDormant() => lines.EnsureCapacity(4);

    /// <summary>Keeps room for <paramref name="count"/> characters, so that <see cref="SetText"/> up to that length makes nothing, also the first time.</summary>
    public void ReserveCharacters(int count)
    {
        if (chars.Length >= count) return;
        var room = new char[count];
        chars.AsSpan(0, charCount).CopyTo(room);
        chars = room;
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Content => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Goes up by one with every change of the text.</summary>
    internal int Version => version;

    /// <summary>Font size in logical pixels. While <see cref="MaxFontSize"/> is set, the layout sets it.</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>The smallest size a fitted text is made (below it, it may overflow its box).</summary>
    public const float MinFitSize = 6f;

    /// <summary>
    /// 0: off. Otherwise every layout sets <see cref="FontSize"/> to the largest size up to this one at which all
    /// lines fit the box, both across and down (but not below <see cref="MinFitSize"/>). Words cut by
    /// <see cref="Wrap"/> still count as fitting, so fitted numbers are best laid out without it.
    /// </summary>
    public float MaxFontSize { get; set; }

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the widget's width.</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A thin outline around the letters, for text over the 3D scene; none when null.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>A drop shadow below and right of the letters; none when null.</summary>
    public Color? ShadowColor { get; set; }

    internal Color DrawColor => Color * InheritedTint;

    /// <summary>The lines as of the last layout, relative to the top-left of <see cref="Widget.GuiRect"/>.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>How many times the lines were laid out (a text set to the same value does not count).</summary>
    internal int LayoutCount { get; private set; }

    /// <summary>Lays the lines out again if anything they depend on changed since the last time.</summary>
    internal void UpdateLines(IFontMetrics metrics, int metricsVersion)
    {
        var box = GuiRect;
        if (laidOutVersion == version && laidOutSize == FontSize && laidOutMax == MaxFontSize && laidOutWidth == box.Width && laidOutHeight == box.Height
            && laidOutBold == Bold && laidOutWrap == Wrap && laidOutAlignment == Alignment && laidOutSpacing == LineSpacing
            && ReferenceEquals(laidOutMetrics, metrics) && laidOutMetricsVersion == metricsVersion)
        {
            return;
        }
        laidOutVersion = version;
        laidOutMax = MaxFontSize;
        laidOutWidth = box.Width;
        laidOutHeight = box.Height;
        laidOutBold = Bold;
        laidOutWrap = Wrap;
        laidOutAlignment = Alignment;
        laidOutSpacing = LineSpacing;
        laidOutMetrics = metrics;
        laidOutMetricsVersion = metricsVersion;
        if (MaxFontSize > 0f) FontSize = FittedSize(metrics, box);
        laidOutSize = FontSize;
        Lay(FontSize, metrics, box);
        LayoutCount++;
    }

    private float Lay(float size, IFontMetrics metrics, Rect box)
    {
        lines.Clear();
        return TextLayout.Layout(Content, size, Bold, Wrap, LineSpacing, box.Width, box.Height, Alignment, metrics, lines);
    }

    private bool Fits(float size, IFontMetrics metrics, Rect box)
    {
        float height = Lay(size, metrics, box);
        // Half a pixel of slack: the sizes are searched, not solved.
        return height <= box.Height + 0.5f && TextLayout.Widest(lines, 0) <= box.Width + 0.5f;
    }

    /// <summary>The largest size up to <see cref="MaxFontSize"/> at which the text fits its box, to a tenth of a pixel.</summary>
    private float FittedSize(IFontMetrics metrics, Rect box)
    {
        float high = MaxFontSize;
        if (Fits(high, metrics, box) || high <= MinFitSize) return high;
        float low = MinFitSize;
        if (!Fits(low, metrics, box)) return low;
        while (high - low > 0.1f)
        {
            float mid = (low + high) * 0.5f;
            if (Fits(mid, metrics, box)) low = mid;
            else high = mid;
        }
        return low;
    }
}
