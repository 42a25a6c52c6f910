using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>What a recorded GUI command draws.</summary>
public enum GuiCommandKind
{
    Label,
    Box,
    Button,
    Image,
}

/// <summary>
/// One control of this frame's GUI pass, as the drawing host draws it: its rectangle (logical pixels from the
/// top-left), colours with the GUI tint applied, and its text as lines in <see cref="Gui.Lines"/>.
/// </summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    Color TextColor,
    Color Fill,
    string? Text,
    float FontSize,
    bool Bold,
    int FirstLine,
    int LineCount,
    WidgetState State,
    IGuiImage? Image);
