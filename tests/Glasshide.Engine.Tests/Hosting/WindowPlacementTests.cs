using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    private static readonly ScreenArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)] // on the first monitor: kept
    [InlineData(2000, 100, 1024, 640, 2000, 100, 1024, 640)] // on the second: kept
    [InlineData(1800, 50, 1280, 720, 1800, 50, 1280, 720)] // across both: kept
    [InlineData(5000, 3000, 1280, 720, 320, 180, 1280, 720)] // off every screen: centred on the first
    [InlineData(-1260, 100, 1280, 720, 320, 180, 1280, 720)] // only a sliver showing: brought back
    [InlineData(100, -600, 1280, 720, 320, 180, 1280, 720)] // title bar above the screen: brought back
    [InlineData(9000, 0, 4000, 3000, 0, 0, 1920, 1080)] // larger than the screen it comes back to: made to fit
    public void A_window_off_every_screen_comes_back_onto_one(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var placed = WindowPlacement.OntoScreens(new ScreenArea(x, y, w, h), TwoMonitors);
        Assert.Equal(new ScreenArea(ex, ey, ew, eh), placed);
    }

    [Fact]
    public void With_no_monitor_known_the_window_stays_as_remembered()
    {
        var w = new ScreenArea(5000, 5000, 800, 600);
        Assert.Equal(w, WindowPlacement.OntoScreens(w, ReadOnlySpan<ScreenArea>.Empty));
    }
}
