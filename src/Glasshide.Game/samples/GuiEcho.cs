namespace Glasshide.Game.Samples;

/// <summary>
/// The immediate-mode GUI beside the showcase canvas: an automatically placed label, a box with a label and a button
/// drawn in fixed rectangles, and the number of clicks the button reported. Controls: click the "Count" button.
/// </summary>
public sealed class GuiEcho : Behaviour
{
    /// <summary>Clicks the immediate-mode button has reported.</summary>
    public int clicks;

    private string caption = "Clicks: 0";

    /// <inheritdoc/>
    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.LayoutLabel("Immediate-mode GUI: this label is placed automatically.");
        gui.Box(new Rect(10, 580, 170, 124), "Immediate GUI");
        gui.Label(new Rect(22, 610, 150, 30), caption);
        if (gui.Button(new Rect(22, 660, 146, 30), "Count"))
        {
            clicks++;
            caption = "Clicks: " + clicks;
        }
    }
}
