using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// Text on the canvas. Game code may set <see cref="Text"/> every frame: an unchanged text costs one
/// comparison, and its lines are laid out again only when the text, its size or its box changes.
/// "\n" breaks a line; with <see cref="Wrap"/> long lines break at spaces to fit the width.
/// </summary>
public sealed class TextWidget : Widget
{
    private readonly List<TextLine> lines = new();
    private string text = "";
    private string? laidOutText;
    private float laidOutSize, laidOutWidth, laidOutHeight, laidOutSpacing;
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

    /// <summary>Font size in logical pixels.</summary>
    public float FontSize { get; set; } = 24;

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
        if (ReferenceEquals(laidOutText, text) && laidOutSize == FontSize && laidOutWidth == box.Width && laidOutHeight == box.Height
            && laidOutBold == Bold && laidOutWrap == Wrap && laidOutAlignment == Alignment && laidOutSpacing == LineSpacing
            && ReferenceEquals(laidOutMetrics, metrics) && laidOutMetricsVersion == metricsVersion)
        {
            return;
        }
        laidOutText = text;
        laidOutSize = FontSize;
        laidOutWidth = box.Width;
        laidOutHeight = box.Height;
        laidOutBold = Bold;
        laidOutWrap = Wrap;
        laidOutAlignment = Alignment;
        laidOutSpacing = LineSpacing;
        laidOutMetrics = metrics;
        laidOutMetricsVersion = metricsVersion;
        lines.Clear();
        TextLayout.Layout(text, FontSize, Bold, Wrap, LineSpacing, box.Width, box.Height, Alignment, metrics, lines);
        LayoutCount++;
    }
}
