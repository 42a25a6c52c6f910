/*
 * Loads the title scene headless at three window sizes, runs past the intro, and checks the
 * version text against the AppVersion given in the options. Wording, font size and corner position
 * are checked first, then its rectangle is compared with that of each other widget in the world.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.UI;

namespace Glasshide.Game.Tests.Title;

public class VersionCornerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1920, 1200)]
    public void The_title_shows_the_program_version_small_in_the_lower_right_corner_clear_of_every_other_widget(int width, int height)
    {
        using var host = new HeadlessHost(new WorldOptions
        {
            Seed = 1,
            ComponentAssemblies = new[] { GameAssembly.Instance },
            AppVersion = "12.34.56",
            WindowWidth = width,
            WindowHeight = height,
        });
        Assert.True(host.LoadScene("title"));
        // Past the intro: the name, the tagline and every button are up.
        host.RunFrames(6 * 60);

        var version = host.World.Content.FindByPath("/Canvas/Version")?.GetComponent<TextWidget>();
        Assert.NotNull(version);
        Assert.Equal("v12.34.56", version.Text);
        Assert.InRange(version.FontSize, 14, 20);

        var box = version.Rect;
        var screen = host.World.Screen;
        // Y counts upwards from the bottom edge, so 0 to 40 is the lower strip of the screen.
        Assert.InRange(box.X, screen.Width / 2f, screen.Width);
        Assert.InRange(box.XMax, screen.Width - 40, screen.Width);
        Assert.InRange(box.Y, 0, 40);

        var widgets = new List<Widget>();
        host.World.FindAll(widgets);
        foreach (var w in widgets)
        {
            if (ReferenceEquals(w, version)) continue;
            var r = w.Rect;
            // The comparisons are strict, so boxes that only share an edge do not overlap: one
            // ending at X 1200 passes beside one starting there.
            bool overlaps = r.X < box.XMax && box.X < r.XMax && r.Y < box.YMax && box.Y < r.YMax;
            Assert.False(overlaps, $"the version's box {box} overlaps {w}'s {r}");
        }
    }
}
