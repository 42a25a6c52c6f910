using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.UI;

/// <summary>
/// Shows the key of a rebindable action in the text widget of its object (a key cap on a button), and follows a
/// rebinding at once. <see cref="Format"/> places the key's name ("Esc/{0}" shows "Esc/P").
/// </summary>
public sealed class ActionKeyText : Behaviour
{
    private int shownVersion = -1;
    private Key shownKey;
    private TextWidget? text;

    /// <summary>The action whose key is shown.</summary>
    public InputAction Action { get; set; }

    /// <summary>The text around the key's name, which stands for {0}.</summary>
    public string Format { get; set; } = "{0}";

    protected internal override void OnStart()
    {
        text = Object.GetComponent<TextWidget>();
        Show();
    }

    protected internal override void OnTick() => Show();

    private void Show()
    {
        var bindings = World.Input.Bindings;
        if (text == null || (bindings.Version == shownVersion && bindings[Action] == shownKey)) return;
        shownVersion = bindings.Version;
        shownKey = bindings[Action];
        text.Text = Format.Replace("{0}", KeyBindings.DisplayName(shownKey), StringComparison.Ordinal);
    }
}
