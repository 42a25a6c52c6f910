/*
 * Checks the widgets by measuring brightness inside boxes written in logical pixels, which Box
 * scales to the size of the screenshot. One test takes a picture straight from a run and compares
 * regions of it. The other records a session with a click, replays the recording in the program,
 * and compares one box across two frames of that replay.
 */
namespace Glasshide.Window.Tests;

/// <summary>The showcase's widgets in a real window: where they are anchored, that their text reads, and that a click shows.</summary>
public class ShowcaseUiTests
{
    private static (int X0, int Y0, int X1, int Y1) Box(PngImage img, float x0, float y0, float x1, float y1)
    {
        // Logical pixels (720 high, top-left origin here) to the screenshot's pixels.
        float k = img.Height / 720f;
        return ((int)(x0 * k), (int)(y0 * k), (int)(x1 * k), (int)(y1 * k));
    }

    /// <summary>
    /// Standard deviation of luma, used as a sign of text: a flat box gives 0, while one tenth of
    /// the pixels at 200 on a background of 20 gives 54.
    /// </summary>
    private static double Spread(PngImage img, (int X0, int Y0, int X1, int Y1) b)
    {
        var v = new List<double>();
        for (int y = b.Y0; y < b.Y1; y++)
            for (int x = b.X0; x < b.X1; x++)
            {
                var p = img.Pixel(x, y);
                v.Add(0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B);
            }
        double m = v.Average();
        return Math.Sqrt(v.Sum(x => (x - m) * (x - m)) / v.Count);
    }

    private static double MeanLuma(PngImage img, (int X0, int Y0, int X1, int Y1) b)
    {
        double sum = 0;
        int n = 0;
        for (int y = b.Y0; y < b.Y1; y++)
            for (int x = b.X0; x < b.X1; x++)
            {
                var p = img.Pixel(x, y);
                sum += 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;
                n++;
            }
        return sum / n;
    }

    /// <summary>
    /// The path must be the one named after --screenshot in the arguments, since the picture is
    /// loaded from there.
    /// </summary>
    private static PngImage Shot(string[] args, string file)
    {
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        return PngImage.Load(file);
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_widgets_sit_in_their_anchored_places_and_their_text_reads(int width, int height)
    {
        string file = Path.Combine(GameProcess.ScreenshotFolder, $"showcase-ui-{width}x{height}.png");
        var img = Shot(new[] { "--scene", "showcase", "--seed", "1", "--width", $"{width}", "--height", $"{height}", "--screenshot", file, "--frames", "20" }, file);
        // Both tested sizes are 16:9 and give 1280; boxes at the right edge and centre are
        // measured from this width.
        float logicalWidth = 720f * width / height;
        // The widget panel at the left edge, the readout at the right edge, the title at the top centre.
        var panel = Box(img, 30, 150, 520, 540);
        var readoutText = Box(img, logicalWidth - 370, 270, logicalWidth - 40, 400);
        var title = Box(img, logicalWidth / 2 - 140, 18, logicalWidth / 2 + 140, 60);
        var outside = Box(img, 560, 600, logicalWidth - 400, 700);
        // Compared with another part of the same picture, so the check does not depend on the
        // overall brightness of the scene.
        Assert.True(MeanLuma(img, panel) < MeanLuma(img, outside) - 20, "no dark panel at the left");
        Assert.True(Spread(img, readoutText) > 25, "the readout's text does not stand out");
        Assert.True(Spread(img, title) > 25, "the title text does not stand out");
    }

    [WindowFact]
    public void A_replayed_click_on_a_button_changes_what_the_readout_shows()
    {
        string rec = Path.Combine(GameProcess.ScreenshotFolder, "showcase-click.rec");
        long before, after;
        // The recording is disposed before the replay below opens its file.
        using (var r = new Recording("showcase", 1, rec))
        {
            r.Host.RunFrames(10);
            // Frame numbers are taken on both sides of the click, with ten frames run after it so
            // the change has time to appear.
            before = r.Frame;
            r.Click("/Canvas/Panel/Play");
            r.Host.RunFrames(10);
            after = r.Frame;
        }
        string file = Path.Combine(GameProcess.ScreenshotFolder, "showcase-click.png");
        var run = GameProcess.Run(new[] { "--replay", rec, "--screenshot", file, "--shot-frames", $"{before},{after}" });
        Assert.True(run.ExitCode == 0, run.Errors);
        // The replay writes one picture per requested frame, with the frame number added to the
        // file name.
        var a = PngImage.Load(Path.Combine(GameProcess.ScreenshotFolder, $"showcase-click-{before}.png"));
        var b = PngImage.Load(Path.Combine(GameProcess.ScreenshotFolder, $"showcase-click-{after}.png"));
        // One box serves both pictures, and 1280 assumes a 16:9 window.
        var line = Box(a, 1280 - 370, 280, 1280 - 40, 312); // "Last click: ..."
        double diff = 0;
        int n = 0;
        for (int y = line.Y0; y < line.Y1; y++)
            for (int x = line.X0; x < line.X1; x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                diff += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
        // Mean change per pixel, summed over three channels: 2% of the pixels changing by 200 in
        // each channel gives 12.
        Assert.True(diff / n > 3, $"the readout did not change after the click ({diff / n:0.00})");
    }
}
