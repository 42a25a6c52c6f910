namespace Glasshide.Window.Tests;

/// <summary>The 3D view drawn at a lower render scale: the whole window still shows it, the interface stays sharp.</summary>
public class RenderScaleScreenshotTests
{
    private static PngImage Capture(string name, params string[] extra)
    {
        string file = Path.Combine(GameProcess.ScreenshotFolder, name);
        File.Delete(file);
        var r = GameProcess.Run(new[] { "--scene", "title", "--seed", "3", "--screenshot", file, "--frames", "240" }.Concat(extra).ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        return PngImage.Load(file);
    }

    /// <summary>Mean brightness step between neighbouring pixels across a region (in shares of the picture): how much fine detail it holds.</summary>
    private static double Detail(PngImage img, double x0, double y0, double x1, double y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
        {
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width) - 1; x++)
            {
                var a = img.Pixel(x, y);
                var b = img.Pixel(x + 1, y);
                sum += Math.Abs(a.R + a.G + a.B - b.R - b.G - b.B) / 3.0;
                n++;
            }
        }
        return sum / n;
    }

    private static double MeanDifference(PngImage a, PngImage b)
    {
        double sum = 0;
        for (int y = 0; y < a.Height; y += 3)
        {
            for (int x = 0; x < a.Width; x += 3)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
            }
        }
        return sum / ((a.Height / 3) * (a.Width / 3));
    }

    [WindowFact]
    public void At_half_scale_the_scene_fills_the_window_softer_while_the_interface_keeps_its_edges()
    {
        var full = Capture("title-scale-100.png");
        var half = Capture("title-scale-50.png", "--render-scale", "50");
        Assert.Equal(full.Width, half.Width);

        // The same picture over the whole window: not a small image in a corner.
        Assert.True(MeanDifference(full, half) < 12, $"mean difference {MeanDifference(full, half):0.0}");
        // The meadow's grass and flowers lose fine detail; the Play button's label does not.
        double grassFull = Detail(full, 0.02, 0.8, 0.3, 0.98), grassHalf = Detail(half, 0.02, 0.8, 0.3, 0.98);
        Assert.True(grassHalf < grassFull * 0.85, $"grass detail {grassHalf:0.00} at half scale, {grassFull:0.00} at full");
        double labelFull = Detail(full, 0.44, 0.83, 0.56, 0.9), labelHalf = Detail(half, 0.44, 0.83, 0.56, 0.9);
        Assert.True(labelHalf > labelFull * 0.9, $"label detail {labelHalf:0.00} at half scale, {labelFull:0.00} at full");
    }
}
