using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// A panel background (a rounded, dark, translucent rectangle unless told otherwise) that is shown and hidden
/// by activating its object. While it is live and holds interactable widgets it is a focus group: Tab, the
/// arrow keys and the d-pad move the focus between them, Enter or the gamepad's south button presses the
/// focused one. Outside a live focus group those keys are left to the game.
/// </summary>
public sealed class PanelWidget : ImageWidget
{
    public PanelWidget()
    {
        Color = new Color(0.07f, 0.08f, 0.1f, 0.86f);
        CornerRadius = 14;
        Size = new(480, 320);
    }

    /// <summary>Whether keys move the focus between this panel's widgets while it is live.</summary>
    public bool FocusGroup { get; set; } = true;

    /// <summary>
    /// While a modal panel is live, keys and pad buttons bound to buttons reach only the buttons inside the
    /// top-most such panel (a help or pause panel keeps Space from firing behind it).
    /// </summary>
    public bool Modal { get; set; }
}
