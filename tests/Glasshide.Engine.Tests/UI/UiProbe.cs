using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.UI;

/// <summary>Records what the widgets bound to it call, in order.</summary>
public sealed class UiProbe : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Hit() => Calls.Add("hit");

    public void HitNamed(string name) => Calls.Add(name);

    public void Second() => Calls.Add("second");

    public void Level(float value) => Calls.Add($"level {value:0.###}");

    public void Switch(bool on) => Calls.Add($"switch {on}");
}

/// <summary>Draws GUI controls from a test's callback in its GUI pass.</summary>
public sealed class GuiProbe : Behaviour
{
    public Action<Glasshide.Engine.UI.Gui>? Draw { get; set; }

    protected internal override void OnGui() => Draw?.Invoke(World.Gui);
}
