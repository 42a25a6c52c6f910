namespace Glasshide.Game.Samples;

/// <summary>
/// The UI showcase's listener. Every widget of the showcase panel is bound to one of its methods, and the output text
/// shows what each call received. Controls: click or tap the widgets; Tab and the arrow keys move the focus, Enter
/// presses; Space fires; Escape closes the help panel.
/// </summary>
public sealed class WidgetEcho : Behaviour
{
    /// <summary>The text that shows what each call received.</summary>
    public TextWidget? output;

    /// <summary>The image whose sprite the icon button steps.</summary>
    public ImageWidget? icon;

    /// <summary>The sprites the icon button steps through.</summary>
    public Sprite[] icons = Array.Empty<Sprite>();

    /// <summary>The fire button that the lock toggle locks.</summary>
    public ButtonWidget? fire;

    /// <summary>The help panel.</summary>
    public SceneObject? helpPanel;

    private string lastClick = "none yet";
    private int clicks;
    private float? volume;
    private bool? locked;
    private int iconIndex;

    /// <inheritdoc/>
    protected override void OnStart() => Show();

    /// <summary>Button: records a click under the button's name.</summary>
    public void Clicked(string name)
    {
        lastClick = name;
        clicks++;
        Show();
    }

    /// <summary>Slider: records its value.</summary>
    public void VolumeChanged(float value)
    {
        volume = value;
        Show();
    }

    /// <summary>Toggle: locks or frees the fire button.</summary>
    public void LockChanged(bool on)
    {
        locked = on;
        // A locked button ignores clicks and its key until the toggle frees it.
        if (fire != null) fire.Interactable = !on;
        Show();
    }

    /// <summary>Button: shows the next icon.</summary>
    public void NextIcon()
    {
        if (icon == null || icons.Length == 0) return;
        iconIndex = (iconIndex + 1) % icons.Length;
        icon.Sprite = icons[iconIndex];
        Show();
    }

    /// <summary>Button: opens the help panel.</summary>
    public void OpenHelp() => helpPanel?.SetActive(true);

    /// <summary>Button (or Escape): closes the help panel.</summary>
    public void CloseHelp() => helpPanel?.SetActive(false);

    private void Show()
    {
        if (output == null) return;
        var c = CultureInfo.InvariantCulture;
        string slider = volume is { } v ? v.ToString("0.00", c) : "not moved yet";
        string toggle = locked is { } on ? (on ? "on" : "off") : "not changed yet";
        output.Text = string.Create(c, $"Last click: {lastClick} ({clicks})\nSlider: {slider}\nToggle: {toggle}\nIcon: {icon?.Sprite?.Name ?? "none"}");
    }
}
