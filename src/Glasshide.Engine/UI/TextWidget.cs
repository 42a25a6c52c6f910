using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// Text on the canvas. Game code may set <see cref="Text"/> every frame: an unchanged text costs one
/// comparison, and its lines are laid out again only when the text, its size or its box changes.
/// "\n" breaks a line; with <see cref="Wrap"/> long lines break at spaces to fit the width. With
/// <see cref="MaxFontSize"/> set the text shrinks to stay inside its box, however long it gets (a number
/// read from stored data, say).
/// </summary>
public sealed class TextWidget : Widget
{
    private readonly List<TextLine> lines = new();
    private string text = "";
    private string? laidOutText;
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

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal)) text = value;
        }
    }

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
        if (ReferenceEquals(laidOutText, text) && laidOutSize == FontSize && laidOutMax == MaxFontSize && laidOutWidth == box.Width && laidOutHeight == box.Height
            && laidOutBold == Bold && laidOutWrap == Wrap && laidOutAlignment == Alignment && laidOutSpacing == LineSpacing
            && ReferenceEquals(laidOutMetrics, metrics) && laidOutMetricsVersion == metricsVersion)
        {
            return;
        }
        laidOutText = text;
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
        return TextLayout.Layout(text, size, Bold, Wrap, LineSpacing, box.Width, box.Height, Alignment, metrics, lines);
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
