using System.Numerics;
using Glasshide.Engine.Input;
using Glasshide.Engine.UI;
using Glasshide.Game.Testing;
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>
/// A player's way through the menus in a real window, with real X input: title, help, a shot, the pause
/// panel's links, the share sheet with the desktop's clipboard and opener, and the quit question.
/// </summary>
public class JourneyTests
{
    /// <summary>Where the journey's buttons are, and what the share sheet shares, from the real scenes headless.</summary>
    private sealed record Layout(Vector2 Play, Vector2 Ok, Vector2 Resume, Vector2 Rate, Vector2 Share, Vector2 Quit, Vector2 Yes,
        Vector2 Copy, Vector2 OpenLink, Vector2 Close, string SharedText);

    private static readonly Lazy<Layout> Places = new(Measure);

    private static Layout Measure()
    {
        var play = SceneLayout.CentreOf("title", "/Canvas/Play", frames: 60);
        using var p = new HuntPlayer(seed: 1);
        p.Host.RunFrames(2);
        Vector2 Centre(string path) => p.Get<Widget>(path).Rect.Center;
        var ok = Centre("/UI/HelpPanel/Card/Ok");
        p.Click("/UI/HelpPanel/Card/Ok");
        p.Host.Tap(Key.Escape);
        p.Host.RunFrames(2);
        var (resume, rate, share, quit) = (Centre("/UI/PausePanel/Card/Resume"), Centre("/UI/PausePanel/Card/Rate"),
            Centre("/UI/PausePanel/Card/Share"), Centre("/UI/PausePanel/Card/Quit"));
        p.Click("/UI/PausePanel/Card/Quit");
        p.Host.RunFrame();
        var yes = Centre("/UI/QuitPanel/Card/Yes");
        p.Click("/UI/QuitPanel/Card/No");
        p.Click("/UI/PausePanel/Card/Share");
        p.Host.RunFrame();
        var sheet = p.World.Platform.ShareSheet.Top ?? throw new InvalidOperationException("no share sheet");
        // The sheet's buttons are drawn from the top-left, y down; the pointer counts from the bottom-left.
        Vector2 Button(string text)
        {
            var c = p.World.Platform.OverlayGui.Commands.ToArray().Single(c => c.Kind == GuiCommandKind.Button && c.Text == text);
            return new Vector2(c.Rect.Center.X, p.World.Screen.Height - c.Rect.Center.Y);
        }
        return new Layout(play, ok, resume, rate, share, quit, yes, Button("Copy"), Button("Open link"), Button("Close"), sheet.Text);
    }

    /// <summary>A box of logical pixels (bottom-left origin) as real pixels of a picture of the window (top-left origin).</summary>
    private static (int X0, int Y0, int X1, int Y1) Box(PngImage img, Rect r)
    {
        float k = img.Height / 720f;
        return ((int)(r.X * k), (int)(img.Height - r.YMax * k), (int)(r.XMax * k), (int)(img.Height - r.Y * k));
    }

    private static double Spread(string file, Rect r)
    {
        var img = PngImage.Load(file);
        var (x0, y0, x1, y1) = Box(img, r);
        return img.LumaSpread(x0, y0, x1, y1);
    }

    private static void WaitFor(Func<bool> condition, string what, int timeoutMs = 15000)
    {
        if (!SpinWait.SpinUntil(() => { Thread.Sleep(100); return condition(); }, timeoutMs)) throw new TimeoutException(what);
    }

    [WindowTheory]
    [InlineData("person")]
    [InlineData("instant")]
    public void Title_to_quit_through_the_pause_panel_s_links_the_share_sheet_the_clipboard_and_the_opener(string name)
    {
        var speed = name == "instant" ? Speed.Instant : Speed.Person;
        var at = Places.Value;
        var start = new ProgramStart(new[] { "--width", "1280", "--height", "720", "--seed", "3" }).UseStubOpener();
        using var s = WindowSession.Launch(start);
        s.WaitForWindow();
        Assert.True(s.WaitForPicture(Looks.TitlePlayShows, 60000), "the title's Play button never showed\n" + s.Errors);
        s.MoveTo(new Vector2(640, 360));

        s.Click(at.Play, speed);
        Assert.True(s.WaitForPicture(p => Looks.PanelUp(p) && Looks.ButtonShows(p, at.Ok), 60000), "Play did not open the game on its help panel");
        string help = s.Screenshot($"journey-{name}-1-help");
        s.Press("Return", speed);
        Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "Return did not press OK");
        Thread.Sleep(500);
        string playing = s.Screenshot($"journey-{name}-2-playing");
        s.Press("space", speed);
        Thread.Sleep(1000);
        string fired = s.Screenshot($"journey-{name}-3-fired");
        s.Press("Escape", speed);
        Assert.True(s.WaitForPicture(p => Looks.PanelUp(p) && Looks.ButtonShows(p, at.Resume), 10000), "Esc did not pause");
        string paused = s.Screenshot($"journey-{name}-4-paused");

        s.Click(at.Rate, speed);
        WaitFor(() => s.Start.OpenerCalls().Count == 1, "Rate never reached the opener");
        Thread.Sleep(600);
        string rated = s.Screenshot($"journey-{name}-5-rated");

        s.Click(at.Share, speed);
        Thread.Sleep(1200);
        string shared = s.Screenshot($"journey-{name}-6-sheet");
        s.Click(at.Copy, speed);
        Thread.Sleep(800);
        string? clipboard = s.Clipboard();
        s.Click(at.OpenLink, speed);
        WaitFor(() => s.Start.OpenerCalls().Count == 2, "Open link never reached the opener");
        Thread.Sleep(600);
        string opened = s.Screenshot($"journey-{name}-7-opened");
        s.Click(at.Close, speed);
        Assert.True(s.WaitForPicture(p => Looks.ButtonShows(p, at.Resume), 10000), "Close did not bring the pause panel back");
        s.Click(at.Quit, speed);
        Assert.True(s.WaitForPicture(p => Looks.ButtonShows(p, at.Yes), 10000), "Quit did not ask");
        Thread.Sleep(300);
        string question = s.Screenshot($"journey-{name}-8-quit");
        s.Press("y", speed);
        Assert.Equal(0, s.WaitForExit());

        // What the desktop got: each link as one argument, every one a placeholder page; the shared text.
        var calls = s.Start.OpenerCalls();
        Assert.Equal(2, calls.Count);
        Assert.All(calls, c => Assert.Equal("glasshide.example", new Uri(Assert.Single(c)).Host));
        Assert.Equal("https://glasshide.example/store/apps/details?id=com.glasshide.hunt", calls[0][0]);
        Assert.Equal(at.SharedText, calls[1][0]);
        Assert.Equal(at.SharedText, clipboard);

        // What the player saw. The shot took one of the six round icons away.
        int before = Looks.Magazine(PngImage.Load(playing)), after = Looks.Magazine(PngImage.Load(fired));
        Assert.True(before > 0 && after < before * 0.93, $"Space fired no round ({before} then {after} round-coloured pixels)");
        // A flat dark card over the middle: the help panel.
        Assert.True(Spread(help, new Rect(380, 150, 80, 40)) < 3, "no help card");
        // Under the pause card's lower corners, left and right of its last button: a flat card while paused; the
        // field again (dimmed once) when the quit question stands in front and the pause panel is not drawn.
        var corners = new[] { new Rect(368, 130, 130, 62), new Rect(782, 130, 130, 62) };
        Assert.All(corners, c => Assert.True(Spread(paused, c) < 2, "no pause card"));
        Assert.True(corners.Max(c => Spread(question, c)) > 4, "the pause panel shows through the quit question");
        // The notice over the pause panel, and the sheet's line under its buttons, say that the links opened.
        var notice = new Rect(500, 80, 280, 40);
        Assert.True(Spread(rated, notice) > Spread(paused, notice) + 10, "no notice after Rate");
        var sheetLine = new Rect(500, 100, 280, 28);
        Assert.True(Spread(opened, sheetLine) > Spread(shared, sheetLine) + 10, "no line on the sheet after Open link");
    }
}
