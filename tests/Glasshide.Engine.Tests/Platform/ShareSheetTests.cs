/*
 * Tests the share sheet and the link notice as the player meets them: focus keys, copying, opening
 * links and the messages that report the outcome. Share sends text through the Java bridge, which
 * puts a sheet on top of those already open; Press feeds one key or pad button and runs frames so
 * that OverlayFocus can read the drawn focus. The result of opening a link arrives as a task, so a
 * frame runs before its message is checked. Some tests swap the clipboard or opener, or set a
 * problem on it, to force failures and delays.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Platform;
using Glasshide.Engine.Platform.Bridge;

namespace Glasshide.Engine.Tests.Platform;

public class ShareSheetTests
{
    private const string Text = "Play https://glasshide.example/app";

    private static void Share(World world, string text)
    {
        var java = world.Platform.Java;
        var intentClass = java.Class("android.content.Intent");
        var intent = java.New("android.content.Intent");
        intent.Call("setAction", intentClass.GetStaticString("ACTION_SEND"));
        intent.Call("putExtra", intentClass.GetStaticString("EXTRA_TEXT"), text);
        var chooser = intentClass.CallStaticObject("createChooser", intent, "Share Via");
        java.Class(PlayerClass.ClassName).GetStaticObject("currentActivity").Call("startActivity", chooser);
    }

    /// <summary>
    /// The key is boxed because it may be a Key or a GamepadButton; anything else fails the cast. A
    /// pad button stays down until cleared, so it is released after one frame to let the next press
    /// count as a new one.
    /// </summary>
    private static void Press(HeadlessHostBox t, object key, bool shift = false)
    {
        if (shift) t.Host.Hold(Key.LeftShift);
        if (key is Key k)
        {
            t.Host.Tap(k);
            t.Host.RunFrame();
        }
        else
        {
            t.Host.Input.SetPadButton((GamepadButton)key, true);
            t.Host.RunFrame();
            t.Host.Input.SetPadButton((GamepadButton)key, false);
        }
        t.Host.Release(Key.LeftShift);
        t.Host.RunFrame();
    }

    [Fact]
    public void The_sheet_takes_the_focus_keys_with_a_frame_on_the_focused_button_and_esc_or_east_close_it()
    {
        using var t = TestWorlds.Create();
        var sheet = t.World.Platform.ShareSheet;
        var gui = t.World.Platform.OverlayGui;
        // The older sheet's text differs, so the clipboard check further down proves that Copy
        // acts on the top sheet.
        Share(t.World, "first " + Text);
        Share(t.World, Text);
        t.Host.RunFrame();
        Assert.Equal(new[] { "Copy", "Open link", "Close" }, OverlayFocus.Buttons(gui));
        Assert.Null(OverlayFocus.FocusedButton(gui));

        // Arrows stop at the last button, while Tab wraps round: from Close to Copy, and with
        // Shift from Copy back to Close. Each row starts from the focus that the row before it
        // left.
        var steps = new (object Key, bool Shift, string Focused)[]
        {
            (Key.DownArrow, false, "Copy"),
            (Key.RightArrow, false, "Open link"),
            (Key.RightArrow, false, "Close"),
            (Key.RightArrow, false, "Close"),
            (GamepadButton.DpadLeft, false, "Open link"),
            (Key.Tab, false, "Close"),
            (Key.Tab, false, "Copy"),
            (Key.Tab, true, "Close"),
            (Key.Tab, false, "Copy"),
        };
        foreach (var (key, shift, expected) in steps)
        {
            Press(t, key, shift);
            Assert.Equal(expected, OverlayFocus.FocusedButton(gui));
        }

        // The steps end on Copy, so Space activates it; one Tab then reaches Open link and another
        // reaches Close.
        Press(t, Key.Space);
        Assert.Equal(Text, t.World.Platform.Clipboard.GetText());
        Assert.Equal("Copied to the clipboard", sheet.Notice);
        Press(t, Key.Tab);
        Press(t, Key.Return);
        Assert.Equal("https://glasshide.example/app", Assert.Single(((RecordingUrlOpener)t.World.Platform.UrlOpener).Opened));
        Assert.Equal("Opened in the browser", sheet.Notice);
        Press(t, Key.Tab);
        Press(t, GamepadButton.South);
        Assert.Single(sheet.Sheets);

        // A pointer press hides the frame; Esc and the pad's East close a sheet each.
        t.Host.TouchAt(new System.Numerics.Vector2(5, 5));
        t.Host.RunFrame();
        t.Host.ClearTouches();
        t.Host.RunFrame();
        Assert.Null(OverlayFocus.FocusedButton(gui));
        // One sheet is left from above, so this makes two: one for Escape and one for East.
        Share(t.World, Text);
        Press(t, Key.Escape);
        Press(t, GamepadButton.East);
        Assert.False(sheet.IsShowing);
    }

    private sealed class RefusingClipboard : IClipboard
    {
        public bool TrySetText(string text) => false;

        public string GetText() => "";
    }

    /// <summary>An opener that answers only when the test says so.</summary>
    private sealed class SlowOpener : IUrlOpener
    {
        /// <summary>
        /// Open hands out this one task, which stays pending until a test sets its result.
        /// </summary>
        public readonly TaskCompletionSource<UrlOpenResult> Answer = new();

        public Task<UrlOpenResult> Open(string url) => Answer.Task;
    }

    [Fact]
    public void The_sheet_says_copied_or_opened_only_when_that_happened()
    {
        using var t = TestWorlds.Create();
        var platform = t.World.Platform;
        var sheet = platform.ShareSheet;
        Share(t.World, Text);
        t.Host.RunFrame();

        // Replaced after the sheet was opened: the sheet must use the platform's current
        // clipboard, and later its current opener, not ones it picked up earlier.
        platform.Clipboard = new RefusingClipboard();
        sheet.CopyTop();
        Assert.Equal("Could not copy: the clipboard did not take the text", sheet.Notice);
        Assert.True(sheet.NoticeIsFailure);

        platform.UrlOpener = new RecordingUrlOpener { Problem = "xdg-open failed (exit code 4)" };
        sheet.OpenLinkInTop();
        t.Host.RunFrame();
        Assert.Equal("Could not open the link: xdg-open failed (exit code 4)", sheet.Notice);
        Assert.True(sheet.NoticeIsFailure);

        var slow = new SlowOpener();
        platform.UrlOpener = slow;
        sheet.OpenLinkInTop();
        // Thirty frames without an answer must not turn the pending message into success or
        // failure.
        t.Host.RunFrames(30);
        Assert.Equal("Opening the link in the browser…", sheet.Notice);
        slow.Answer.SetResult(UrlOpenResult.Success);
        t.Host.RunFrame();
        Assert.Equal("Opened in the browser", sheet.Notice);
        Assert.False(sheet.NoticeIsFailure);
        // The sheet tells its own outcome: the line at the bottom stays out of it.
        Assert.Null(platform.LinkNotice.Subject);
    }

    [Fact]
    public void A_link_opened_by_a_button_gets_a_notice_that_tells_what_became_of_it_and_then_goes()
    {
        using var t = TestWorlds.Create(step: 0.1);
        var platform = t.World.Platform;
        var notice = platform.LinkNotice;
        var recorder = (RecordingUrlOpener)platform.UrlOpener;

        var refused = platform.OpenUrl("file:///etc/passwd");
        // The link policy refuses a file address before the opener is asked, so the failure is
        // known at once, without running a frame.
        Assert.Equal(LinkState.Failed, refused.State);
        Assert.Empty(recorder.Opened);
        t.Host.RunFrame();
        Assert.Equal("Could not open the link: links like this one are not opened", notice.Text);

        recorder.Problem = "there is no xdg-open to open links with";
        platform.OpenUrl("https://glasshide.example/videos/trailer");
        t.Host.RunFrame();
        Assert.Equal("Could not open the link: there is no xdg-open to open links with", notice.Text);
        Assert.Contains(t.LogLines.Lines, l => l.Line.Contains("Could not open https://glasshide.example/videos/trailer"));
        Assert.DoesNotContain(t.LogLines.Lines, l => l.Line.Contains("Opened https://glasshide.example/videos/trailer"));

        recorder.Problem = null;
        platform.OpenUrl("market://details?id=com.glasshide.hunt");
        t.Host.RunFrame();
        Assert.Equal("Opened in the browser", notice.Text);
        // The opener gets the web form of the market link, not the address that was passed in.
        Assert.Equal("https://glasshide.example/store/apps/details?id=com.glasshide.hunt", recorder.Opened[^1]);

        // Hidden while a sheet is in front, gone after a few seconds of real time.
        Share(t.World, Text);
        t.Host.RunFrame();
        // Only hidden, not dropped: the notice must come back once the sheet closes.
        Assert.False(notice.IsShowing);
        platform.ShareSheet.CloseTop();
        t.Host.RunFrame();
        Assert.True(notice.IsShowing);
        t.Host.RunSeconds(LinkNotice.ShowSeconds);
        Assert.False(notice.IsShowing);
        Assert.Equal("", notice.Text);
    }
}
