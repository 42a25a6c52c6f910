using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>How a GUI control draws its text: alignment in the rectangle, font size in logical pixels, colour.</summary>
public sealed class GuiStyle
{
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Font size in logical pixels; 0 or less uses the GUI's default.</summary>
    public int FontSize { get; set; }

    public Color NormalTextColor { get; set; } = Color.White;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    public bool Bold { get; set; }
}
