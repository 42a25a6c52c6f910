/*
 * Runs the program on the outline scene twice and compares how many pixels near the outline colour
 * each screenshot holds. The first run uses the content as it stands; the second is pointed at a
 * temporary copy whose scene file has been edited, so the checked-out content is not written to.
 * Capture runs the program and decodes its picture, and RimPixels turns that into the count the
 * test judges.
 */
namespace Glasshide.Window.Tests;

/// <summary>The outline scene in a real window: its two programs compile and draw a rim in the outline colour.</summary>
public class OutlineScreenshotTests
{
    private static PngImage Capture(string name, string? content = null)
    {
        string file = Path.Combine(GameProcess.ScreenshotFolder, name);
        // Deleted first, so that the existence check after the run can only be met by a picture
        // this run wrote.
        File.Delete(file);
        var args = new List<string> { "--scene", "outline", "--width", "1280", "--height", "720", "--screenshot", file, "--frames", "30" };
        if (content != null) args.AddRange(new[] { "--content", content });
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        // Any mention of a shader in the error output fails the test, even when the exit code is
        // 0.
        Assert.DoesNotContain("shader", r.Errors, StringComparison.OrdinalIgnoreCase);
        Assert.True(File.Exists(file), "no screenshot written\n" + r.Errors);
        return PngImage.Load(file);
    }

    /// <summary>Pixels left of the control panel close to the scene's outline colour (0.1, 0.85, 1).</summary>
    private static int RimPixels(PngImage img)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width * 7 / 10; x++)
            {
                var p = img.Pixel(x, y);
                // The colour is about (26, 217, 255) in bytes; the bounds leave room for blended
                // edge pixels, while white fails on red.
                if (p.R < 110 && p.G > 150 && p.B > 180) n++;
            }
        }
        return n;
    }

    [WindowFact]
    public void The_layer_gets_a_rim_in_the_outline_colour_and_solid_mode_widens_it()
    {
        int gradient = RimPixels(Capture("outline-gradient.png"));

        // The same scene with the toggle's mode and a larger size set in its data.
        var content = Path.Combine(Path.GetTempPath(), "glasshide-outline-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            CopyFolder(FindContent(), content);
            var scene = Path.Combine(content, "scenes", "outline.json");
            string text = File.ReadAllText(scene);
            // Replace changes nothing when the text is absent, so without this check the second
            // run could silently repeat the first.
            Assert.Contains("\"outlineSize\": 2.5,", text);
            File.WriteAllText(scene, text.Replace("\"outlineSize\": 2.5,", "\"outlineSize\": 6, \"solidOutline\": true,"));
            int solid = RimPixels(Capture("outline-solid.png", content));

            Assert.True(gradient > 400, $"only {gradient} pixels of the outline colour");
            Assert.True(solid > gradient * 2, $"solid and wider: {solid} pixels against {gradient}");
        }
        finally
        {
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }

    private static string FindContent()
    {
        // Climbs from the test's output folder; a content folder counts only with the solution
        // file beside it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(d.FullName, "Glasshide.slnx")) && Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            // Only files are listed, so each one's parent folder is made here, and empty folders
            // are not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
