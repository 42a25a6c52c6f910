using System.Globalization;
using Glasshide.Engine.UI;

namespace Glasshide.Game.Samples;

// WidgetEcho: the UI showcase's listener. Every widget of the showcase panel is bound to one of its methods,
// and the output text shows what each call received.
// Controls: click or tap the widgets; Tab and the arrow keys move the focus, Enter presses; Space fires;
// Escape closes the help panel.
public sealed class WidgetEcho : Behaviour
{
    public TextWidget? output;
    public ImageWidget? icon;
    public Sprite[] icons = Array.Empty<Sprite>();
    public ButtonWidget? fire;
    public SceneObject? helpPanel;

    private string lastClick = "none yet";
    private int clicks;
    private float? volume;
    private bool? locked;
    private int iconIndex;

    protected override void OnStart() => Show();

    public void Clicked(string name)
    {
        lastClick = name;
        clicks++;
        Show();
    }

    public void VolumeChanged(float value)
    {
        volume = value;
        Show();
    }

    public void LockChanged(bool on)
    {
        locked = on;
        // A locked button ignores clicks and its key until the toggle frees it.
        if (fire != null) fire.Interactable = !on;
        Show();
    }

    public void NextIcon()
    {
        if (icon == null || icons.Length == 0) return;
        iconIndex = (iconIndex + 1) % icons.Length;
        icon.Sprite = icons[iconIndex];
        Show();
    }

    public void OpenHelp() => helpPanel?.SetActive(true);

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
