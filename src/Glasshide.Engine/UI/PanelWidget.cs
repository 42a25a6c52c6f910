using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// A panel background (a rounded, dark, translucent rectangle unless told otherwise) that is shown and hidden
/// by activating its object. While it is live and holds interactable widgets it is a focus group: Tab, the
/// arrow keys and the d-pad move the focus between them, Enter or the gamepad's south button presses the
/// focused one. Outside a live focus group those keys are left to the game.
/// Panels are layers: while a modal panel is live, the top-most one is drawn over everything and the other
/// panels are not drawn at all.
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
    /// While a modal panel is live, the top-most such panel takes all the canvas's input: the pointer (it
    /// catches it everywhere outside its own widgets), keys and pad buttons bound to buttons, and the focus
    /// keys reach only what lies inside it (a help or pause panel keeps Space from firing behind it). It is
    /// drawn after every other widget, whatever its place in the hierarchy, and its background is the one
    /// dimmer over what lies behind.
    /// </summary>
    public bool Modal { get; set; }
}
