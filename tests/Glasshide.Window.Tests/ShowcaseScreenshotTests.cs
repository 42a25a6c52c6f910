/*
 * Runs the program as a child process, has it save one picture of a fixed-seed scene, and judges
 * that picture by colour statistics, with no stored reference image. Capture supplies the picture,
 * while Mean and LumaSpread reduce a region of it to numbers. Regions are given as fractions of
 * the width and height, so the same limits serve both tested resolutions. The last test needs no
 * picture and looks only at the exit code and error text.
 */
namespace Glasshide.Window.Tests;

/// <summary>The showcase scene in a real window, judged from its screenshots.</summary>
public class ShowcaseScreenshotTests
{
    private static PngImage Capture(int width, int height, string name)
    {
        string file = Path.Combine(GameProcess.ScreenshotFolder, name);
        // Without this, a picture left by an earlier run would satisfy the existence check below.
        File.Delete(file);
        var r = GameProcess.Run(new[]
        {
            "--scene", "showcase", "--seed", "1", "--width", width.ToString(), "--height", height.ToString(),
            "--screenshot", file, "--frames", "30",
        });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.True(File.Exists(file), "no screenshot written\n" + r.Errors);
        return PngImage.Load(file);
    }

    /// <summary>
    /// Bounds are truncated to whole pixels and the far edge is excluded: 0 to 0.03 of 720 rows
    /// reads rows 0 to 20. A region without pixels gives NaN, which fails the comparisons.
    /// </summary>
    private static (double R, double G, double B) Mean(PngImage img, double x0, double y0, double x1, double y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
        {
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
            {
                var p = img.Pixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// The weights add up to 1, so a grey of 100 has a luma of 100.
    /// </summary>
    private static double Luma((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    /// <summary>
    /// Standard deviation of luma over every second pixel of every second row; half the samples at
    /// 80 and half at 116 give 18.
    /// </summary>
    private static double LumaSpread(PngImage img, double x0, double y0, double x1, double y1)
    {
        var values = new List<double>();
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y += 2)
        {
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x += 2)
            {
                var p = img.Pixel(x, y);
                values.Add(Luma((p.R, p.G, p.B)));
            }
        }
        double mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Showcase_shows_a_sky_above_lit_geometry(int width, int height)
    {
        var img = Capture(width, height, $"showcase-{width}x{height}.png");

        Assert.Equal(width, img.Width);
        Assert.Equal(height, img.Height);

        // Sky at the top: blue over red, and a gradient that lightens toward the horizon.
        var top = Mean(img, 0, 0, 1, 0.03);
        var lower = Mean(img, 0, 0.14, 1, 0.17);
        Assert.True(top.B > top.R + 40 && top.B > 150, $"the top is not sky-blue: {top}");
        Assert.True(Luma(lower) > Luma(top) + 8, $"the sky does not lighten toward the horizon: {Luma(top):0} → {Luma(lower):0}");

        // Lit, shaded geometry in the middle, not one flat colour.
        double spread = LumaSpread(img, 0.1, 0.45, 0.9, 0.85);
        Assert.True(spread > 18, $"the middle of the picture is nearly flat (luma spread {spread:0.0})");

        var all = Mean(img, 0, 0, 1, 1);
        Assert.True(Luma(all) > 60, $"the frame is dark ({Luma(all):0})");
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_2()
    {
        var r = GameProcess.Run(new[] { "--scene", "showcase", "--frames", "5" }, display: false);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no display", r.Errors);
    }
}
