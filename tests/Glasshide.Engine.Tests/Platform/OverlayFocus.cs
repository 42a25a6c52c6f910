using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.Platform;

/// <summary>Reads the overlays' GUI commands of the last frame: which button the focus frame surrounds.</summary>
internal static class OverlayFocus
{
    /// <summary>The text of the button inside the focus frame, or null when no frame was drawn.</summary>
    public static string? FocusedButton(Gui gui)
    {
        var commands = gui.Commands.ToArray();
        var strips = commands.Where(c => c.Kind == GuiCommandKind.Image && c.Fill == Gui.FocusColor).ToList();
        if (strips.Count == 0) return null;
        Assert.Equal(4, strips.Count);
        var buttons = commands.Where(c => c.Kind == GuiCommandKind.Button
            && strips.All(s => Inside(s.Rect, c.Rect.Expand(8)))).ToList();
        return Assert.Single(buttons).Text;
    }

    /// <summary>The texts of the buttons drawn in the last frame, in order.</summary>
    public static string?[] Buttons(Gui gui) =>
        gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text).ToArray();

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;
}
