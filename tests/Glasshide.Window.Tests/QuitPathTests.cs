/*
 * Launches one run for each listed way of ending, ends it that way, and checks what it leaves
 * behind. The three window cases are driven by keys, clicks and the close button, while the two
 * signal cases run headless; after the switch they share the same checks. The files are read only
 * once the process has exited, and the recording is then proved by replaying it in a second
 * process.
 */
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>
/// Every way a run ends goes through the same quit path: the game's quit hooks store the best score, the
/// recording gets its end mark (so it replays), the sound file gets its sizes, and the process exits 0.
/// </summary>
public class QuitPathTests
{
    [WindowTheory]
    [InlineData("the close button")]
    [InlineData("Alt+F4")]
    [InlineData("the quit question")]
    [InlineData("SIGINT")]
    [InlineData("SIGHUP")]
    public void A_run_ended_by_any_path_stores_the_best_score_and_completes_its_recording_and_sound_file(string how)
    {
        // The case names steer the test: those starting with SIG run without a window.
        bool window = !how.StartsWith("SIG", StringComparison.Ordinal);
        var start = new ProgramStart(new[] { "--scene", "ss", "--seed", "4" });
        string rec = Path.Combine(start.Root, "run.rec"), wav = Path.Combine(start.Root, "run.wav");
        start.Args.AddRange(new[] { "--record", rec, "--audio-out", wav });
        // The frame count is set so high that the signal, not the count, ends the run.
        if (!window) start.Args.AddRange(new[] { "--headless", "--frames", "100000000" });
        using var s = WindowSession.Launch(start);

        var ok = SceneLayout.CentreOf("ss", "/UI/HelpPanel/Card/Ok", frames: 4);
        if (window)
        {
            s.WaitForWindow();
            Assert.True(s.WaitForPicture(p => Looks.PanelUp(p) && Looks.ButtonShows(p, ok), 60000), "the game's help panel never showed\n" + s.Errors);
        }
        else
        {
            // Running once the sound file has taken its first block.
            Assert.True(SpinUntil(() => File.Exists(wav) && new FileInfo(wav).Length > 44, 60000), "the headless run never got going\n" + s.Errors);
        }

        switch (how)
        {
            case "the close button":
                s.PressCloseButton();
                break;
            case "Alt+F4":
                s.Press("alt+F4", Speed.Person);
                break;
            case "the quit question":
                var quit = SceneLayout.CentreOf("ss", "/UI/PausePanel/Card/Quit", show: "/UI/PausePanel");
                var yes = SceneLayout.CentreOf("ss", "/UI/QuitPanel/Card/Yes", show: "/UI/QuitPanel");
                // The help panel has to be gone before Escape is pressed for the pause panel, so
                // each step waits for its picture before the next input.
                s.Press("Return", Speed.Instant);
                Assert.True(s.WaitForPicture(Looks.NoPanel, 10000), "OK did not close the help panel");
                s.Press("Escape", Speed.Person);
                Assert.True(s.WaitForPicture(p => Looks.ButtonShows(p, quit), 10000), "no pause panel");
                s.Click(quit, Speed.Instant);
                Assert.True(s.WaitForPicture(p => Looks.ButtonShows(p, yes), 10000), "no quit question");
                s.Press("y", Speed.Instant);
                break;
            default:
                // Cuts off the SIG prefix, so SIGINT is passed on as INT.
                s.Signal(how[3..]);
                break;
        }

        Assert.Equal(0, s.WaitForExit(30000));
        // Checks that the key was stored, not which score it holds.
        Assert.Contains("\"diemcao\"", File.ReadAllText(Path.Combine(start.DataDir, "settings.json")));
        var (seconds, problem) = Wav.Duration(wav);
        // A non-null problem fails the test and serves as its message.
        Assert.True(problem == null, problem);
        Assert.True(seconds > 0.5, $"only {seconds:0.00} s of sound");
        var replay = GameProcess.Run(new[] { "--headless", "--replay", rec }, display: false);
        Assert.True(replay.ExitCode == 0, $"the recording does not replay: {replay.Errors}");
        Assert.StartsWith("scene=ss ", replay.Output);
    }

    /// <summary>
    /// Tests the condition about every 100 ms and returns false at the timeout instead of throwing,
    /// so the caller's assertion can report the program's errors.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition, int timeoutMs)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
