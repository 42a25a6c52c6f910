/*
 * Plays a scoring game headless while recording its input, replays that recording in a real
 * window, ends the process with SIGTERM and reads the settings it stored. Two short launches then
 * take screenshots, one without the kept data folder and one with it, and the pixel differences
 * show whether the stored score reached the picture. Each stage feeds the next, so their order is
 * fixed.
 */
using Glasshide.Engine.Input;
using Glasshide.Game.Testing;
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>A best score made in a window survives SIGTERM and shows on the next launch.</summary>
public class BestScoreTests
{
    [WindowFact]
    public void A_score_made_before_SIGTERM_is_stored_and_the_next_launch_shows_it_as_the_best()
    {
        // A game that scores 50, pauses, and then waits: played headless, replayed in the window.
        string rec = Path.Combine(GameProcess.ScreenshotFolder, "score-then-term.rec");
        // Disposal runs in reverse, the player before the recorder it was given, and both are done
        // before the file is replayed below.
        using (var recorder = new InputRecorder(rec, new RecordingHeader("ss", 5, "window-tests")))
        using (var p = new HuntPlayer(5, step: 1.0 / 30.0, recorder: recorder))
        {
            p.Host.RunFrames(15);
            p.Click("/UI/HelpPanel/Card/Ok");
            p.Host.RunUntil(() => p.AnimalOut is { tron: false, ban: <= 0f }, 60 * 30, "an animal to come out");
            Assert.True(p.ShootTheAnimalOut(), "the animal was not shot");
            p.Host.RunUntil(() => p.Score.highscore >= 50, 120, "a best score of 50");
            p.Host.Tap(Key.Escape);
            // 18,000 frames of 1/30 s are ten minutes of paused play, a long tail in which the
            // window can be seen paused and signalled before the replay runs out.
            p.Host.RunFrames(30 * 600);
        }

        var resume = SceneLayout.CentreOf("ss", "/UI/PausePanel/Card/Resume", show: "/UI/PausePanel");
        var played = new ProgramStart(new[] { "--replay", rec, "--fps", "0" });
        string data = played.DataDir;
        using (var s = WindowSession.Launch(played))
        {
            s.WaitForWindow();
            Assert.True(s.WaitForPicture(p => Looks.PanelUp(p) && Looks.ButtonShows(p, resume), 120000), "the replayed game never paused\n" + s.Errors);
            s.Screenshot("best-paused");
            s.Signal("TERM");
            Assert.Equal(0, s.WaitForExit());
            // Keep the stored settings for the next launch.
            var kept = Path.Combine(Path.GetTempPath(), "glasshide-best-" + Guid.NewGuid().ToString("N")[..8]);
            CopyFolder(data, kept);
            data = kept;
        }
        // Matched as raw text, so a change in the store's spacing or property order fails here
        // too.
        Assert.Contains("\"diemcao\":{\"type\":\"float\",\"value\":50}", File.ReadAllText(Path.Combine(data, "settings.json")));

        // The next launch against a first launch: the same picture but for the best score in the top right.
        PngImage Launch(string name, string? dataDir)
        {
            var file = Path.Combine(GameProcess.ScreenshotFolder, name);
            var r = GameProcess.Run(new[] { "--scene", "ss", "--seed", "5", "--screenshot", file, "--frames", "20" }, setUp: start =>
            {
                if (dataDir != null) start.DataDir = dataDir;
            });
            Assert.True(r.ExitCode == 0, r.Errors);
            return PngImage.Load(file);
        }
        var first = Launch("best-first-launch.png", null);
        var next = Launch("best-next-launch.png", data);
        Assert.True(Difference(first, next, 1090, 15, 1180, 85) > 4, "the best score looks the same as on a first launch");
        Assert.True(Difference(first, next, 20, 15, 110, 85) < 1, "the score box changed too");
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Averages, over the rectangle, the summed red, green and blue differences of each pixel; x1
    /// and y1 are exclusive. In the 90 by 70 score box, 630 of the 6,300 pixels differing by 60 in
    /// each channel give 630 * 180 / 6300 = 18.
    /// </summary>
    private static double Difference(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
        return sum / n;
    }

    /// <summary>
    /// Copies the top-level files only, not subfolders. File.Copy throws if a target exists, so the
    /// destination has to be fresh.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
