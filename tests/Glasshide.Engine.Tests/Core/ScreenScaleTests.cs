using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

public class ScreenScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 720, 1f)]
    [InlineData(1280, 720, 0.9f, 800, 0.9f)]
    [InlineData(1920, 1080, 1.2f, 600, 1.2f)]
    [InlineData(1280, 720, 1.5f, 540, 1.333f)] // as far as the panels fit above a banner
    [InlineData(1024, 640, 1.5f, 540, 1.333f)]
    [InlineData(1024, 768, 1.5f, 600, 1.2f)] // 4:3: the widest panel sets the limit
    [InlineData(720, 1280, 1.5f, 720, 1f)] // a tall window: no growth, and never a larger logical screen than without it
    public void The_interface_size_shrinks_the_logical_screen_as_far_as_the_panels_fit(int width, int height, float scale, int logicalHeight, float effective)
    {
        var screen = new Screen();
        screen.SetWindowSize(width, height);
        screen.SetUiScale(scale);
        Assert.Equal(logicalHeight, screen.Height);
        Assert.Equal(effective, screen.EffectiveUiScale, 3);
        Assert.True(screen.Width >= (scale > 1f && height < width ? Screen.MinScaledWidth : 0), $"logical width {screen.Width}");
    }

    [Fact]
    public void A_resize_keeps_the_chosen_size_and_fits_it_again()
    {
        var screen = new Screen();
        screen.SetUiScale(1.5f);
        screen.SetWindowSize(1024, 768);
        Assert.Equal(600, screen.Height);
        screen.SetWindowSize(1920, 1080);
        Assert.Equal(540, screen.Height);
        Assert.Equal(1.5f, screen.UiScale);
    }
}
