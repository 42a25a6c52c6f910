using System.Diagnostics;
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>
/// The title and the game in a real window, played with real X input at a person's speed (presses held about
/// 100 ms) and at instant speed (xdotool's own click and key: down and up inside one frame), then ended by
/// SIGTERM with the sound being written to a WAV file.
/// </summary>
public class InputJourneyTests
{
    [WindowFact]
    public void Instant_and_slow_clicks_and_keys_all_answer_Alt_Enter_presses_nothing_and_SIGTERM_keeps_the_sound_file()
    {
        var play = SceneLayout.CentreOf("title", "/Canvas/Play");
        var pause = SceneLayout.CentreOf("ss", "/UI/Hud/Pause");
        var resume = SceneLayout.CentreOf("ss", "/UI/PausePanel/Card/Resume", show: "/UI/PausePanel");
        var ok = SceneLayout.CentreOf("ss", "/UI/HelpPanel/Card/Ok", frames: 4);
        bool HelpUp(PngImage p) => Looks.PanelUp(p) && Looks.ButtonShows(p, ok);
        bool Paused(PngImage p) => Looks.PanelUp(p) && Looks.ButtonShows(p, resume);
        var start = new ProgramStart(new[] { "--seed", "3" });
        var wav = Path.Combine(start.Root, "journey.wav");
        start.Args.AddRange(new[] { "--audio-out", wav });
        using var s = WindowSession.Launch(start);
        s.WaitForWindow();
        var opened = Stopwatch.StartNew();
        Assert.True(s.WaitForPicture(Looks.TitlePlayShows, 60000), "the title's Play button never showed\n" + s.Errors);
        var windowed = s.WindowSize();

        // Alt+Enter on the title: fullscreen and back, and the Play button (bound to Enter) stays unpressed.
        s.Press("alt+Return", Speed.Instant);
        Assert.True(Eventually(() => s.WindowSize() != windowed), "Alt+Enter did not make the window fullscreen");
        s.Press("alt+Return", Speed.Person);
        Assert.True(Eventually(() => s.WindowSize() == windowed), "the second Alt+Enter did not bring the window back");
        Thread.Sleep(800);
        Assert.True(Looks.TitlePlayShows(s.Picture()), "Alt+Enter pressed Play");

        // An instant click on Play loads the game, which opens on its help panel.
        s.Click(play, Speed.Instant);
        Assert.True(s.WaitForPicture(HelpUp, 60000), "an instant click on Play did not start the game");
        s.Screenshot("journey-help");
        s.Press("alt+Return", Speed.Instant);
        Thread.Sleep(600);
        s.Press("alt+Return", Speed.Instant);
        Assert.True(Eventually(() => s.WindowSize() == windowed), "the window did not come back from fullscreen");
        Thread.Sleep(800);
        Assert.True(HelpUp(s.Picture()), "Alt+Enter pressed the help panel's OK (bound to Enter)");

        // An instant Enter presses OK; an instant Space fires one round.
        s.Press("Return", Speed.Instant);
        Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "an instant Enter did not press OK");
        Thread.Sleep(500);
        int full = Looks.Magazine(s.Picture());
        Assert.True(full > 500, $"no rounds to see in the magazine ({full} brass pixels)");
        s.Press("space", Speed.Instant);
        Assert.True(s.WaitForPicture(p => Looks.Magazine(p) < full * 0.92, 5000), $"an instant Space did not fire (magazine {full} brass pixels)");
        s.Screenshot("journey-fired");

        // Pause and resume: instant Esc, a person's Esc, a person's click on the pause button, an instant click on Resume.
        s.Press("Escape", Speed.Instant);
        Assert.True(s.WaitForPicture(Paused, 10000), "an instant Esc did not pause");
        s.Screenshot("journey-paused");
        s.Press("Escape", Speed.Person);
        Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "a person's Esc did not resume");
        s.Click(pause, Speed.Person);
        Assert.True(s.WaitForPicture(Paused, 10000), "a person's click on the pause button did not pause");
        s.Click(resume, Speed.Instant);
        Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "an instant click on Resume did not resume");

        // SIGTERM ends through the quit path: exit 0 and a sound file as long as the run.
        double ran = opened.Elapsed.TotalSeconds;
        s.Signal("TERM");
        Assert.Equal(0, s.WaitForExit());
        var (seconds, problem) = Wav.Duration(wav);
        Assert.True(problem == null, problem);
        Assert.InRange(seconds, ran - 8, ran + 2);
        Assert.Contains("\"diemcao\"", File.ReadAllText(Path.Combine(start.DataDir, "settings.json")));
    }

    private static bool Eventually(Func<bool> condition, int timeoutMs = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }
}
