/*
 * Drives a `VolumeIndicator` through a small hand-built widget tree and checks its display, label
 * and bar over simulated frames. The display starts inactive, and a change of master volume or
 * mute must wake it.
 */
using System.Numerics;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class VolumeIndicatorTests
{
    [Fact]
    public void A_change_of_volume_or_mute_shows_it_for_a_moment_paused_or_not_and_the_start_shows_nothing()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var root = w.CreateObject("Volume");
        var display = w.CreateObject("Display", root.Transform);
        display.AddComponent<ImageWidget>();
        var flash = display.AddComponent<Flash>();
        flash.Hold = 1f;
        flash.Fade = 0.5f;
        var label = w.CreateObject("Label", display.Transform).AddComponent<TextWidget>();
        var bar = w.CreateObject("Bar", display.Transform).AddComponent<ImageWidget>();
        bar.Size = new Vector2(200, 10);
        display.SetActive(false);
        var indicator = root.AddComponent<VolumeIndicator>();
        indicator.Display = flash;
        indicator.Label = label;
        indicator.Bar = bar;
        w.Audio.MasterVolume = 0.8f;
        host.RunFrames(3);
        Assert.False(display.ActiveSelf);

        // With the clock's scale at zero, the popup must still appear and time out, so its timing
        // cannot rest on scaled time.
        w.Clock.Scale = 0f; // on the pause panel
        w.Audio.MasterVolume = 0.7f;
        host.RunFrame();
        Assert.True(display.ActiveSelf);
        // The bar's full width of 200 is scaled by the volume: 0.7 × 200 = 140.
        Assert.Equal(("Volume 70%", 140f), (label.Text, bar.Size.X));
        // Hold 1 s plus fade 0.5 s ends at 1.5 s, just inside this wait.
        host.RunSeconds(1.6);
        Assert.False(display.ActiveSelf);

        w.Audio.Muted = true;
        host.RunFrame();
        Assert.Equal(("Sound off", 0f), (label.Text, bar.Size.X));
        w.Audio.Muted = false;
        host.RunFrame();
        Assert.Equal(("Volume 70%", 140f), (label.Text, bar.Size.X));
    }
}
