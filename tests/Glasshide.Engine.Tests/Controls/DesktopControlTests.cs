/*
 * Checks two helpers that let a desktop player work controls built for touch: one turns keys and a
 * stick into a dragging touch, the other presses a button when the window loses focus. Both are
 * observed through whole frames of a headless host.
 */
using System.Numerics;
using Glasshide.Engine.Input;
using Glasshide.Engine.Tests.UI;

namespace Glasshide.Engine.Tests.Controls;

public class DesktopControlTests
{
    [Fact]
    public void Keys_and_the_right_stick_drag_a_made_touch_and_a_real_finger_wins()
    {
        using var t = TestWorlds.Create(step: 0.1);
        var drag = t.World.CreateObject("Aim").AddComponent<AxisDrag>();
        drag.Anchor = new Vector2(300, 360);
        drag.Speed = 400;
        t.Host.Hold(Key.UpArrow);
        t.Host.RunFrame();
        var touch = t.World.Input.GetTouch(0);
        Assert.Equal(new Vector2(300, 360), touch.Position);
        // Speed times frame time: 400 * 0.1 = 40 along positive Y. The first frame still reports
        // the anchor as the position.
        Assert.Equal(new Vector2(0, 40), touch.Delta);
        Assert.Equal(new Vector2(300, 360), t.World.Input.PointerPosition);

        t.Host.Release(Key.UpArrow);
        t.Host.Input.PadAxes[(int)GamepadAxis.RightX] = -0.5f;
        t.Host.RunFrame();
        // Half deflection gives half the movement: -0.5 * 400 * 0.1 = -20.
        Assert.Equal(new Vector2(-20, 0), t.World.Input.GetTouch(0).Delta);

        t.Host.TouchAt(new Vector2(100, 100));
        t.Host.RunFrame();
        // A count of 1 shows that the real finger replaces the made touch instead of joining it as
        // a second one.
        Assert.Equal(1, t.World.Input.TouchCount);
        Assert.Equal(new Vector2(100, 100), t.World.Input.GetTouch(0).Position);
    }

    [Fact]
    public void Losing_focus_presses_the_button_only_when_no_modal_panel_covers_it()
    {
        using var s = new UiScene("""
        { "objects": [
          { "name": "Probe", "components": [ { "type": "UiProbe" } ] },
          { "name": "Pause", "components": [ { "type": "ButtonWidget", "onClick": [ { "target": "/Probe", "method": "Hit" } ] },
                                             { "type": "PressOnFocusLoss" } ] },
          { "name": "Panel", "active": false, "components": [ { "type": "PanelWidget", "modal": true } ] }
        ] }
        """);
        s.Host.Input.FocusLost = true;
        s.Host.RunFrame();
        Assert.Equal(new[] { "hit" }, s.Probe.Calls);
        // The panel starts inactive, so the first loss of focus reached the button. Now that it is
        // shown, the same event must leave the count of calls at one.
        s.World.Content.FindByPath("/Panel")!.SetActive(true);
        s.Host.Input.FocusLost = true;
        s.Host.RunFrame();
        Assert.Single(s.Probe.Calls);
    }
}
