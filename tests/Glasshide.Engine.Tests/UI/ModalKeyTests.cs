/*
 * Checks which button a shared key reaches, before and after a modal panel opens over the scene.
 * Each tap is followed by a frame, and the probe's call list, which grows through the whole test,
 * shows what fired.
 */
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Tests.UI;

public class ModalKeyTests
{
    /// <summary>
    /// Escape belongs to both Pause and Resume, while Space belongs to Fire alone, outside the
    /// panel.
    /// </summary>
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

        // The frame after this lets the panel take its place before the next key arrives.
        s.World.Content.FindByPath("/Panel")!.SetActive(true);
        s.Host.RunFrame();
        s.Host.Tap(Key.Escape);
        s.Host.RunFrame();
        s.Host.Tap(Key.Space);
        s.Host.RunFrame();
        // The second Escape reached Resume and not Pause, and the second Space added nothing.
        Assert.Equal(new[] { "pause", "fire", "resume" }, s.Probe.Calls);
    }
}
