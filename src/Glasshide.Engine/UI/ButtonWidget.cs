using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// A button: a click (a pointer pressed and released on it), one of its <see cref="Keys"/> or
/// <see cref="PadButtons"/> going down, or Enter while it has the focus calls its <see cref="OnClick"/>
/// bindings in order. A press that began elsewhere does not click, and a non-interactable button ignores all.
/// </summary>
public sealed class ButtonWidget : SelectableWidget
{
    public ButtonWidget()
    {
        Color = new Color(0.2f, 0.24f, 0.31f, 0.96f);
        CornerRadius = 10;
    }

    /// <summary>The behaviour methods a click calls, in order.</summary>
    public List<MethodBinding> OnClick { get; set; } = new();

    /// <summary>Keys that press the button while it is live and interactable (Space for the fire button).</summary>
    public List<Key> Keys { get; set; } = new();

    /// <summary>
    /// A rebindable action whose key presses the button too, as the player's bindings say at the time (the fire
    /// button's "Fire"): a rebound key presses it at once, and the old key no longer does.
    /// </summary>
    public InputAction? Action { get; set; }

    /// <summary>Gamepad buttons that press it likewise.</summary>
    public List<GamepadButton> PadButtons { get; set; } = new();

    /// <summary>Raised after the bound calls of each click, for code that listens without scene data.</summary>
    public event Action<ButtonWidget>? Clicked;

    /// <summary>Makes no click sound (<see cref="ButtonSounds"/>): for a button whose action has its own, like a fire button.</summary>
    public bool Quiet { get; set; }

    /// <summary>Clicks the button from code, as a player would; nothing happens unless it is live and interactable.</summary>
    public void Click()
    {
        if (IsInteractive) Activate();
    }

    internal override void Activate()
    {
        World.Ui.RaiseButtonClicked(this);
        for (int i = 0; i < OnClick.Count; i++) OnClick[i].Invoke();
        Clicked?.Invoke(this);
    }
}
