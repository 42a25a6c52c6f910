/*
 * Pins down what counts as a click on a ButtonWidget, whether it comes from a finger, the mouse, a
 * key or a pad button. The tests share one scene, in which Fire calls two probe methods, Locked
 * starts out disabled, and Under and Over overlap. UiScene supplies the pointer steps, and the
 * probe's call list shows which handlers ran and in what order. A press has to be followed by a
 * release on the same button, and locking the button or showing an overlay in between must end it
 * without a click.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Platform;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class ButtonClickTests
{
    /// <summary>
    /// Under runs from 100 left of the middle to 100 right of it, and Over covers the right half of
    /// that. Over comes later in the list and so lies on top. Icon is a child of Fire with no click
    /// handler, so a press on it has to count for Fire.
    /// </summary>
    internal const string Scene = """
        {
          "objects": [
            { "name": "Probe", "components": [ { "type": "UiProbe" } ] },
            { "name": "Hud", "children": [
              { "name": "Fire", "components": [ { "type": "ButtonWidget", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0],
                  "offset": [-40, 40], "size": [160, 160], "sprite": "bullet", "keys": ["Space"], "padButtons": ["RightTrigger"],
                  "onClick": [ { "target": "/Probe", "method": "Hit" }, { "target": "/Probe", "method": "Second" } ] } ],
                "children": [
                  { "name": "Icon", "components": [ { "type": "ImageWidget", "sprite": "crosshair", "size": [60, 60], "preserveAspect": true } ] }
                ] },
              { "name": "Locked", "components": [ { "type": "ButtonWidget", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0],
                  "offset": [40, 40], "interactable": false, "keys": ["L"],
                  "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "locked" } ] } ] },
              { "name": "Under", "components": [ { "type": "ButtonWidget", "offset": [0, 200], "size": [200, 60],
                  "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "under" } ] } ] },
              { "name": "Over", "components": [ { "type": "ButtonWidget", "offset": [50, 200], "size": [100, 60],
                  "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "over" } ] } ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Takes the input while it shows but lets the scene run on, so the buttons are still updated
    /// and have to drop a press by themselves.
    /// </summary>
    private sealed class Curtain : IOverlay
    {
        public bool IsShowing { get; set; }

        public bool CapturesInput => true;

        public bool SuspendsScene => false;

        public void Update(World world) { }

        public void Draw(Gui gui) { }
    }

    /// <summary>
    /// The first step is the press, the others are drags, and the release happens wherever the last
    /// one ended. The number is how many clicks that makes.
    /// </summary>
    public static TheoryData<string, string[], int> Gestures => new()
    {
        { "press and release on it", new[] { "on" }, 1 },
        { "press beside it, release on it", new[] { "off", "on" }, 0 },
        { "press on it, slide off, release beside it", new[] { "on", "off" }, 0 },
        { "press on it, slide off and back, release on it", new[] { "on", "off", "on" }, 1 },
        { "press on its icon", new[] { "icon" }, 1 },
        { "press on it, slide onto its icon", new[] { "on", "icon" }, 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_is_a_press_and_a_release_on_the_button(string gesture, string[] steps, int clicks)
    {
        using var s = new UiScene(Scene);
        var fire = s.Get<ButtonWidget>("/Hud/Fire");
        // Fire reaches 80 out from its centre and the icon at most 30, so 50 each way is on the
        // button and clear of the icon. Going 300 to the left is well outside both.
        Vector2 Where(string step) => step switch
        {
            "on" => fire.Rect.Center + new Vector2(50, 50),
            "icon" => s.Get<ImageWidget>("/Hud/Fire/Icon").Rect.Center,
            _ => fire.Rect.Center - new Vector2(300, 0),
        };
        s.Press(Where(steps[0]));
        foreach (var step in steps.Skip(1)) s.Drag(Where(step));
        // Pressing and dragging alone must not call anything; the click belongs to the release.
        Assert.Empty(s.Probe.Calls);
        s.Release();
        // Each click runs both handlers, hence two calls. Assert.True is used for its message,
        // which names the gesture and lists the calls.
        Assert.True(s.Probe.Calls.Count == clicks * 2, $"{gesture}: {string.Join(", ", s.Probe.Calls)}");
        Assert.Equal(Enumerable.Repeat(new[] { "hit", "second" }, clicks).SelectMany(x => x), s.Probe.Calls);
    }

    [Fact]
    public void The_mouse_button_clicks_like_a_finger()
    {
        using var s = new UiScene(Scene);
        s.Host.PointAt(s.Get<ButtonWidget>("/Hud/Fire").Rect.Center);
        s.Host.Hold(Key.Mouse0);
        // Three frames with the button down are still one press, and the list below holds one pair
        // of calls.
        s.Host.RunFrames(3);
        Assert.Equal(WidgetState.Pressed, s.Get<ButtonWidget>("/Hud/Fire").State);
        s.Host.Release(Key.Mouse0);
        s.Host.RunFrame();
        Assert.Equal(new[] { "hit", "second" }, s.Probe.Calls);
        // The pointer has not moved away, so the button goes back to Hover and not to its idle
        // state.
        Assert.Equal(WidgetState.Hover, s.Get<ButtonWidget>("/Hud/Fire").State);
    }

    [Fact]
    public void A_non_interactable_button_ignores_pointer_and_keys_and_locking_mid_press_cancels_the_click()
    {
        using var s = new UiScene(Scene);
        var locked = s.Get<ButtonWidget>("/Hud/Locked");
        // Pointer and bound key are both tried on the button that the scene sets as not
        // interactable; the empty list at the end covers these two as well.
        s.Click(locked);
        s.Host.Tap(Key.L);
        s.Host.RunFrame();
        Assert.Equal(WidgetState.Disabled, locked.State);

        var fire = s.Get<ButtonWidget>("/Hud/Fire");
        s.Press(fire.Rect.Center);
        // Locked between press and release, so the release finds a button that may not click. It
        // is unlocked only after that, and the earlier press must not come back to life.
        fire.Interactable = false;
        s.Release();
        fire.Interactable = true;
        // Pressed while locked, released once free again: still no click.
        fire.Interactable = false;
        s.Press(fire.Rect.Center);
        fire.Interactable = true;
        s.Release();
        Assert.Empty(s.Probe.Calls);
    }

    [Fact]
    public void Bound_keys_and_pad_buttons_press_a_live_interactable_button_once_per_press()
    {
        using var s = new UiScene(Scene);
        var fire = s.Get<ButtonWidget>("/Hud/Fire");
        s.Host.Tap(Key.Space);
        s.Host.RunFrames(2);
        Assert.Equal(new[] { "hit", "second" }, s.Probe.Calls);

        s.Probe.Calls.Clear();
        s.Host.Hold(Key.Space);
        // Holding the key for five frames gives one click, with no repeat. The list is compared
        // only after the pad press, so it expects two pairs, one from each.
        s.Host.RunFrames(5);
        Assert.Equal(WidgetState.Pressed, fire.State);
        s.Host.Release(Key.Space);
        s.Host.Input.SetPadButton(GamepadButton.RightTrigger, true);
        s.Host.RunFrame();
        s.Host.Input.SetPadButton(GamepadButton.RightTrigger, false);
        s.Host.RunFrame();
        Assert.Equal(new[] { "hit", "second", "hit", "second" }, s.Probe.Calls);

        s.Probe.Calls.Clear();
        fire.Interactable = false;
        s.Host.Tap(Key.Space);
        s.Host.RunFrame();
        fire.Interactable = true;
        // By now the button is interactable again, so only its inactive object can be what stops
        // the second tap.
        fire.Object.SetActive(false);
        s.Host.Tap(Key.Space);
        s.Host.RunFrame();
        Assert.Empty(s.Probe.Calls);
    }

    [Fact]
    public void The_top_most_button_takes_the_click()
    {
        using var s = new UiScene(Scene);
        var over = s.Get<ButtonWidget>("/Hud/Over");
        var under = s.Get<ButtonWidget>("/Hud/Under");
        s.Click(over.Rect.Center);
        // Ten in from Under's left edge is outside Over, which shows that the lower button still
        // works where nothing covers it.
        s.Click(new Vector2(under.Rect.X + 10, under.Rect.Center.Y));
        Assert.Equal(new[] { "over", "under" }, s.Probe.Calls);
    }

    [Fact]
    public void An_overlay_that_takes_the_input_mid_press_ends_the_press_without_a_click()
    {
        using var s = new UiScene(Scene);
        var curtain = new Curtain();
        // Added while hidden, so the press below starts normally and the overlay comes in only
        // half way through.
        s.World.Platform.AddOverlay(curtain);
        var fire = s.Get<ButtonWidget>("/Hud/Fire");
        s.Press(fire.Rect.Center);
        curtain.IsShowing = true;
        s.Drag(fire.Rect.Center);
        s.Release();
        curtain.IsShowing = false;
        // One more frame with the overlay gone, to catch a click that was merely put off until the
        // input came back.
        s.Host.RunFrame();
        Assert.Empty(s.Probe.Calls);
        // The pointer may still rest over the button; what must not remain is a touch on it.
        Assert.False(s.World.Ui.PointerOverWidget && s.World.Input.TouchCount > 0);
    }
}
