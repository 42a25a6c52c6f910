/*
 * Checks how keys and the pad move the focus between a menu's buttons and which button a press
 * then reaches. MenuScene shows a panel, sends the keys and names the focused button, or "none".
 * One test walks a long chain of moves, another pairs a focus with a pressing key, and the last
 * covers what hides the focus. The probe's calls tell whether a button was really pressed or only
 * focused.
 */
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Tests.UI;

public class FocusTests
{
    [Fact]
    public void Arrows_and_the_dpad_move_by_position_from_the_focused_button_and_tab_goes_round_while_the_arrows_also_drag()
    {
        using var s = new MenuScene();
        s.Show("/Pause");
        // Each row starts from the focus the row before it left, so a row cannot be moved or
        // dropped by itself. The way back need not mirror the way there: Down from More reaches
        // Trailer, but Up from Trailer lands on Rate.
        var steps = new (object Key, bool Shift, string Focused)[]
        {
            (Key.DownArrow, false, "Resume"), // nothing focused yet: the button Return presses
            (Key.DownArrow, false, "Quit"),
            (Key.DownArrow, false, "Rate"),
            (Key.LeftArrow, false, "Share"),
            (Key.LeftArrow, false, "Share"), // nothing further that way
            (Key.RightArrow, false, "Rate"),
            (Key.RightArrow, false, "More"),
            (Key.DownArrow, false, "Trailer"),
            (Key.UpArrow, false, "Rate"),
            (Key.UpArrow, false, "Quit"),
            (Key.Tab, false, "Share"),
            (Key.Tab, true, "Quit"),
            (Key.Tab, true, "Resume"),
            (Key.Tab, true, "Trailer"), // round from the first to the last
            (Key.Tab, false, "Resume"),
            (GamepadButton.DpadDown, false, "Quit"),
            (GamepadButton.DpadRight, false, "More"),
            (GamepadButton.DpadLeft, false, "Rate"),
        };
        foreach (var (key, shift, expected) in steps)
        {
            // The key is boxed because the rows mix keyboard and pad; Shift is passed on for
            // keyboard keys only.
            if (key is Key k) s.Key(k, shift);
            else s.Pad((GamepadButton)key);
            Assert.True(expected == s.Focused, $"after {(shift ? "Shift+" : "")}{key}: {s.Focused}, not {expected}");
            Assert.True(s.World.Ui.FocusVisible);
        }
        // Eighteen moves and no call: changing the focus must never press anything.
        Assert.Empty(s.Probe.Calls);
    }

    /// <summary>
    /// The first Down only sets the focus on Resume, so it takes two to reach Quit. With nothing
    /// focused, Return still presses the panel's default button while Space does nothing. On the
    /// Lose panel Space calls fire even though Share has the focus, and R calls replay through its
    /// own binding.
    /// </summary>
    public static TheoryData<string, object[], object, string[]> Presses => new()
    {
        // panel shown, keys that set the focus, the pressing key, the calls made
        { "/Pause", Array.Empty<object>(), Key.Return, new[] { "resume" } },
        { "/Pause", new object[] { Key.DownArrow, Key.DownArrow }, Key.Return, new[] { "quit" } },
        { "/Pause", new object[] { Key.DownArrow, Key.DownArrow }, Key.KeypadEnter, new[] { "quit" } },
        { "/Pause", new object[] { Key.DownArrow, Key.DownArrow }, Key.Space, new[] { "quit" } },
        { "/Pause", new object[] { GamepadButton.DpadDown, GamepadButton.DpadDown }, GamepadButton.South, new[] { "quit" } },
        { "/Pause", Array.Empty<object>(), Key.Space, Array.Empty<string>() },
        // Outside a modal panel Space stays the game's; Return presses the focused button.
        { "/Lose", new object[] { Key.Tab, Key.Tab }, Key.Space, new[] { "fire" } },
        { "/Lose", new object[] { Key.Tab, Key.Tab }, Key.Return, new[] { "share" } },
        { "/Lose", new object[] { Key.Tab, Key.Tab }, Key.R, new[] { "replay" } },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_focused_button_wins_the_press_keys_inside_its_panel_and_bound_keys_press_the_rest(string panel, object[] focusKeys, object press, string[] calls)
    {
        using var s = new MenuScene();
        s.Show(panel);
        foreach (var k in focusKeys) Tap(s, k);
        Tap(s, press);
        // The whole list is compared, so a call made by one of the focus keys would fail the case
        // too.
        Assert.Equal(calls, s.Probe.Calls);
    }

    /// <summary>
    /// Sends one key or pad button; anything that is not a Key must be a GamepadButton, or the cast
    /// throws.
    /// </summary>
    private static void Tap(MenuScene s, object key)
    {
        if (key is Key k) s.Key(k);
        else s.Pad((GamepadButton)key);
    }

    [Fact]
    public void A_click_hides_the_focus_and_with_no_panel_the_focus_keys_are_the_game_s()
    {
        using var s = new MenuScene();
        s.Show("/Pause");
        s.Key(Key.DownArrow);
        // The share sheet in front hides the frame and keeps the keys; closing it gives both back.
        s.World.Platform.ShareSheet.Show("Share Via", "text", "text/plain");
        // This key goes to the sheet. Had the menu seen it, the focus would be on Quit and not
        // still on Resume when the sheet closes.
        s.Key(Key.DownArrow);
        Assert.False(s.World.Ui.FocusVisible);
        s.Key(Key.Escape);
        Assert.True(s.World.Ui.FocusVisible);
        Assert.Equal("Resume", s.Focused);
        s.Click(s.Get<Glasshide.Engine.UI.ButtonWidget>("/Pause/Trailer"));
        // A click does more than hide the frame: the focus itself is dropped.
        Assert.Equal("none", s.Focused);
        Assert.False(s.World.Ui.FocusVisible);
        s.Hide("/Pause");
        // With the panel hidden, neither an arrow nor Tab may pick a button, as the game needs
        // these keys.
        s.Key(Key.DownArrow);
        s.Key(Key.Tab);
        Assert.Equal("none", s.Focused);
        Assert.Equal(new[] { "trailer" }, s.Probe.Calls);
    }
}
