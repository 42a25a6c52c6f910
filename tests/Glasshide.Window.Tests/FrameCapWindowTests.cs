using System.Diagnostics;
using Glasshide.Engine.Settings;

namespace Glasshide.Window.Tests;

/// <summary>The frame-rate cap kept in the stored settings paces a real window.</summary>
public class FrameCapWindowTests
{
    [WindowFact]
    public void A_stored_cap_of_30_makes_300_frames_take_at_least_ten_seconds()
    {
        const int Frames = 300;
        string shot = Path.Combine(GameProcess.ScreenshotFolder, "frame-cap-30.png");
        var watch = Stopwatch.StartNew();
        var r = GameProcess.Run(new[] { "--width", "640", "--height", "360", "--frames", Frames.ToString(), "--screenshot", shot },
            setUp: start => new FileSettingsStore(start.DataDir).SetInt(PlayerOptions.FrameCapKey, 30));
        watch.Stop();
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.True(File.Exists(shot), "the capped run wrote no screenshot");
        // A lower bound only, with a little slack for the clock: a loaded machine can only make it slower.
        double least = Frames / 30.0 * 0.95;
        Assert.True(watch.Elapsed.TotalSeconds >= least, $"{Frames} frames under a cap of 30 took {watch.Elapsed.TotalSeconds:0.0} s, less than {least:0.0} s");
    }
}
