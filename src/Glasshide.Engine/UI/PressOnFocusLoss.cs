using Glasshide.Engine.Core;

namespace Glasshide.Engine.UI;

/// <summary>
/// Presses the button on the same object when the window loses focus, if the player could press it right
/// then (live, interactable, not behind a modal panel): a pause button so that play stops when the player
/// looks away.
/// </summary>
public sealed class PressOnFocusLoss : Component
{
    private Action? lost;

    internal override void OnActivated()
    {
        lost ??= Press;
        World.FocusLost += lost;
    }

    internal override void OnDeactivated()
    {
        if (lost != null) World.FocusLost -= lost;
    }

    private void Press()
    {
        var button = Object.GetComponent<ButtonWidget>();
        if (button == null || !button.IsInteractive || !World.Ui.IsReachable(button)) return;
        button.Click();
    }
}
