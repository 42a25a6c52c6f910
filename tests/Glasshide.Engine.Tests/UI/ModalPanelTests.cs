using Glasshide.Engine.Input;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class ModalPanelTests
{
    private const string Scene = """
    { "objects": [
      { "name": "Probe", "components": [ { "type": "UiProbe" } ] },
      { "name": "Pause", "components": [ { "type": "ButtonWidget", "keys": ["Escape"], "padButtons": ["Start"],
          "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "pause" } ] } ] },
      { "name": "Fire", "components": [ { "type": "ButtonWidget", "keys": ["Space"], "offset": [300, 0],
          "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "fire" } ] } ] },
      { "name": "Panel", "active": false, "components": [ { "type": "PanelWidget", "modal": true } ], "children": [
        { "name": "Resume", "components": [ { "type": "ButtonWidget", "keys": ["Escape"],
            "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "resume" } ] } ] } ] }
    ] }
    """;

    [Fact]
    public void A_key_presses_only_the_top_most_button_and_a_modal_panel_keeps_keys_from_what_lies_behind()
    {
        using var s = new UiScene(Scene);
        s.Host.Tap(Key.Escape);
        s.Host.RunFrame();
        s.Host.Tap(Key.Space);
        s.Host.RunFrame();
        Assert.Equal(new[] { "pause", "fire" }, s.Probe.Calls);

        s.World.Content.FindByPath("/Panel")!.SetActive(true);
        s.Host.RunFrame();
        s.Host.Tap(Key.Escape);
        s.Host.RunFrame();
        s.Host.Tap(Key.Space);
        s.Host.RunFrame();
        Assert.Equal(new[] { "pause", "fire", "resume" }, s.Probe.Calls);
    }

    [Fact]
    public void Stacked_panels_draw_only_the_top_one_over_everything_with_its_one_dimmer_and_only_it_takes_input()
    {
        using var s = new MenuScene();
        var ui = s.World.Ui;
        s.Show("/Lose", "/Pause");
        s.Key(Key.DownArrow);
        s.Key(Key.DownArrow);
        Assert.Equal("Quit", s.Focused);
        Assert.True(ui.FocusVisible);

        s.Show("/Question");
        var order = ui.DrawOrder.Select(w => s.PathOf(w)).ToList();
        // One modal panel is drawn, last, with what it holds; the lower panels not at all; the widgets outside
        // every panel (the video button too, though it comes later in the hierarchy) beneath it.
        Assert.Equal(new[] { "/Question" }, ui.DrawOrder.OfType<PanelWidget>().Select(s.PathOf));
        Assert.DoesNotContain(order, p => p.StartsWith("/Pause", StringComparison.Ordinal) || p.StartsWith("/Lose", StringComparison.Ordinal));
        Assert.Equal(new[] { "/Fire", "/Video", "/Question", "/Question/Yes", "/Question/No" }, order);
        // The focus on the covered panel shows no frame.
        Assert.False(ui.FocusVisible);

        // Pointer, keys and pad reach only the question: the pause panel's "More games" lies under "No", the
        // video button is not covered by any widget of the question, V and North are the video's own.
        s.Click(s.Get<ButtonWidget>("/Pause/More"));
        s.Click(s.Get<ButtonWidget>("/Video"));
        s.Key(Key.V);
        s.Pad(GamepadButton.North);
        s.Key(Key.Space);
        s.Key(Key.Escape);
        s.Key(Key.Y);
        Assert.Equal(new[] { "no", "no", "yes" }, s.Probe.Calls);
        Assert.Same(s.Get<PanelWidget>("/Question"), ui.WidgetAt(s.Get<ButtonWidget>("/Video").Rect.Center));

        s.Key(Key.DownArrow);
        Assert.Equal("Yes", s.Focused);
        Assert.True(ui.FocusVisible);
        s.Hide("/Question");
        Assert.False(ui.FocusVisible);
        s.Key(Key.DownArrow);
        Assert.Equal("Resume", s.Focused);
        s.Hide("/Pause", "/Lose");
        Assert.Equal(new[] { "/Fire", "/Video" }, ui.DrawOrder.Select(s.PathOf));
    }
}
