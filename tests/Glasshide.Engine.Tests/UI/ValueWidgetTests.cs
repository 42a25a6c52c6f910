/*
 * Tests sliders, toggles and keyboard focus in one shared scene, where the widgets are bound to
 * methods of a UiProbe. The tests send touches and keys or set properties directly, then compare
 * the probe's ordered call list with the widgets' own state. A change that should stay silent
 * shows as an entry missing from that list.
 */
using System.Numerics;
using Glasshide.Engine.Input;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class ValueWidgetTests
{
    /// <summary>
    /// From top to bottom the panel holds A, B, Level and Sound, the order in which the focus
    /// moves. Go stands outside the panel with Return as its own key, so the focus test can tell it
    /// from the focused widget.
    /// </summary>
    internal const string Scene = """
        {
          "objects": [
            { "name": "Probe", "components": [ { "type": "UiProbe" } ] },
            { "name": "Menu", "components": [ { "type": "PanelWidget", "size": [400, 400] } ], "children": [
              { "name": "A", "components": [ { "type": "ButtonWidget", "offset": [0, 120],
                  "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "a" } ] } ] },
              { "name": "B", "components": [ { "type": "ButtonWidget", "offset": [0, 40],
                  "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "b" } ] } ] },
              { "name": "Level", "components": [ { "type": "SliderWidget", "offset": [0, -40], "size": [260, 28],
                  "value": 4, "min": 0, "max": 10, "onValueChanged": [ { "target": "/Probe", "method": "Level" } ] } ] },
              { "name": "Sound", "components": [ { "type": "ToggleWidget", "offset": [0, -120],
                  "onValueChanged": [ { "target": "/Probe", "method": "Switch" } ] } ] }
            ] },
            { "name": "Go", "components": [ { "type": "ButtonWidget", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0],
                "keys": ["Return"], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "go" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void Dragging_the_slider_sends_each_new_value_to_the_bound_method()
    {
        using var s = new UiScene(Scene);
        var slider = s.Get<SliderWidget>("/Menu/Level");
        // Set before its range in the data, the value still lands inside it.
        Assert.Equal(4f, slider.Value);
        var r = slider.Rect;
        float y = r.Center.Y;
        // The range is 0 to 10: near the left edge gives 0, the centre 5 and beyond the right end
        // 10. The drag 300 away in y keeps the same x, so the held slider has no new value to
        // send.
        s.Press(new Vector2(r.X + 2, y));
        s.Drag(new Vector2(r.Center.X, y));
        s.Drag(new Vector2(r.Center.X, y + 300));
        s.Drag(new Vector2(r.XMax + 50, y));
        s.Release();
        Assert.Equal(new[] { "level 0", "level 5", "level 10" }, s.Probe.Calls);
        Assert.Equal(10f, slider.Value);

        s.Probe.Calls.Clear();
        slider.Value = 99;
        slider.SetValueWithoutNotify(3);
        slider.WholeNumbers = true;
        // The quiet set left the value at 3, so this is a change, and whole numbers round 6.6 to
        // 7.
        slider.Value = 6.6f;
        // 99 clamps to the 10 it already had, and the quiet set calls nothing.
        Assert.Equal(new[] { "level 7" }, s.Probe.Calls);
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void The_toggle_flips_on_click_and_reports_each_change_while_live()
    {
        using var s = new UiScene(Scene);
        var toggle = s.Get<ToggleWidget>("/Menu/Sound");
        s.Click(toggle);
        s.Click(toggle);
        // Two clicks brought it back to off, so this is a real change and is reported.
        toggle.IsOn = true;
        toggle.Object.SetActive(false);
        // The object is inactive now: the state still changes, but no call is made.
        toggle.IsOn = false;
        Assert.Equal(new[] { "switch True", "switch False", "switch True" }, s.Probe.Calls);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Focus_keys_move_inside_the_shown_panel_and_enter_presses_only_the_focused_widget()
    {
        using var s = new UiScene(Scene);
        var ui = s.World.Ui;
        void Key(Key k, bool shift = false)
        {
            // Inside this method a plain Key in an expression means the local function, so the
            // enum is reached through Input.
            if (shift) s.Host.Hold(Input.Key.LeftShift);
            s.Host.Tap(k);
            s.Host.RunFrames(2);
            s.Host.Release(Input.Key.LeftShift);
        }
        string Focused() => ui.Focused?.Object.Name ?? "none";

        // Nothing has the focus yet, so the first press goes to A.
        Key(Input.Key.DownArrow);
        Assert.Equal("A", Focused());
        Assert.True(ui.FocusVisible);
        Key(Input.Key.DownArrow);
        Assert.Equal("B", Focused());
        Key(Input.Key.Tab);
        Assert.Equal("Level", Focused());
        // Left and right move a focused slider instead of the focus.
        Key(Input.Key.RightArrow);
        // The slider went from 4 to 5 instead, which is the "level 5" in the calls below.
        Assert.Equal("Level", Focused());
        Key(Input.Key.Tab);
        // Tab went on to Sound and Shift+Tab comes back to Level, so the up arrow then leads to B.
        Key(Input.Key.Tab, shift: true);
        Key(Input.Key.UpArrow);
        Assert.Equal("B", Focused());
        Key(Input.Key.Return);
        // Return pressed B, which had the focus, and not Go, although Return is that button's key.
        Assert.Equal(new[] { "level 5", "b" }, s.Probe.Calls);

        // A pointer press hides the focus; with the panel hidden the keys belong to the game again.
        s.Click(new Vector2(5, 700));
        Assert.Null(ui.Focused);
        s.Get<PanelWidget>("/Menu").Object.SetActive(false);
        Key(Input.Key.DownArrow);
        Key(Input.Key.Tab);
        // Go is still shown, but being outside a panel it does not take the focus.
        Assert.Null(ui.Focused);
        // Return is still the Go button's own key.
        Key(Input.Key.Return);
        Assert.Equal(new[] { "level 5", "b", "go" }, s.Probe.Calls);
    }
}
