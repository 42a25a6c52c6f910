using System.Numerics;
using Glasshide.Engine.Input;
using Glasshide.Game.Testing;

namespace Glasshide.Window.Tests;

/// <summary>The simulated ads and the share sheet drawn over the game in a real window, from a replayed game.</summary>
public class OverlayScreenshotTests
{
    private static double Spread(PngImage img, int x0, int y0, int x1, int y1)
    {
        float k = img.Height / 720f;
        var v = new List<double>();
        for (int y = (int)(y0 * k); y < (int)(y1 * k); y++)
            for (int x = (int)(x0 * k); x < (int)(x1 * k); x++)
            {
                var q = img.Pixel(x, y);
                v.Add(0.2126 * q.R + 0.7152 * q.G + 0.0722 * q.B);
            }
        double m = v.Average();
        return Math.Sqrt(v.Sum(x => (x - m) * (x - m)) / v.Count);
    }

    [WindowFact]
    public void The_banner_the_rewarded_video_and_the_share_sheet_show_over_the_game()
    {
        string rec = Path.Combine(GameProcess.ScreenshotFolder, "ss-overlays.rec");
        long banner, playing, rewarded, sheet;
        using (var recorder = new InputRecorder(rec, new RecordingHeader("ss", 8, "window-tests")))
        using (var p = new HuntPlayer(8, step: 1.0 / 30.0, recorder: recorder))
        {
            p.Click("/UI/HelpPanel/Card/Ok");
            p.Host.RunFrames(60);
            banner = p.Host.Frames;
            // The continue is offered on the lose panel: wait for the third stone.
            p.Host.RunUntil(() => p.Score.btvideo!.ActiveInHierarchy, 8 * 60 * 30, "the video to be offered");
            p.Click("/UI/LosePanel/Card/VideoButton");
            p.Host.RunFrames(60);
            playing = p.Host.Frames;
            p.Host.RunFrames(120);
            rewarded = p.Host.Frames;
            p.Host.Tap(Key.Escape);
            p.Host.RunFrames(3);
            p.Host.Tap(Key.Escape); // pause
            p.Host.RunFrames(3);
            p.Click("/UI/PausePanel/Card/Share");
            p.Host.RunFrames(10);
            sheet = p.Host.Frames;
            Assert.Single(p.World.Platform.ShareSheet.Sheets);
        }
        string file = Path.Combine(GameProcess.ScreenshotFolder, "overlay.png");
        string data = Path.Combine(Path.GetTempPath(), "glasshide-overlay-shots-" + Guid.NewGuid().ToString("N")[..8]);
        var r = GameProcess.Run(new[] { "--replay", rec, "--fps", "0", "--data-dir", data, "--screenshot", file,
            "--shot-frames", $"{banner},{playing},{rewarded},{sheet}" }, timeoutSeconds: 600);
        Assert.True(r.ExitCode == 0, r.Errors);
        PngImage Load(long f) => PngImage.Load(Path.Combine(GameProcess.ScreenshotFolder, $"overlay-{f}.png"));
        // The banner strip along the bottom carries its text.
        Assert.True(Spread(Load(banner), 100, 668, 700, 716) > 15, "no banner text at the bottom");
        // The video fills the screen with its clip and a progress bar; after the reward a close button shows.
        Assert.True(Spread(Load(playing), 120, 610, 1160, 665) > 20, "no progress bar under the video clip");
        Assert.True(Spread(Load(playing), 450, 300, 830, 345) > 15, "the video clip shows no title");
        Assert.True(Spread(Load(rewarded), 1100, 10, 1270, 70) > 15, "no close button after the reward");
        // The share sheet's card with its title, text and buttons near the bottom.
        Assert.True(Spread(Load(sheet), 320, 390, 960, 700) > 20, "no share sheet");
    }
}
