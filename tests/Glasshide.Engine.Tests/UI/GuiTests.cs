/*
 * Drives the immediate-mode GUI in a headless world and checks what it records. Start puts a
 * GuiProbe in the world, whose OnGui hands World.Gui to the test's callback once per frame.
 * Running frames is therefore what produces results: the tests read them either from values the
 * callback collects or from World.Gui.Commands, which afterwards holds the commands of the latest
 * pass and not a running total.
 */
using System.Numerics;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class GuiTests
{
    private static (HeadlessHost Host, GuiProbe Probe) Start(Action<Gui> draw)
    {
        var host = new HeadlessHost();
        // With FixedMetrics a character is one font size wide, so the expected widths can be
        // worked out from character counts.
        host.World.Ui.FontMetrics = new FixedMetrics();
        var probe = host.World.CreateObject("Gui").AddComponent<GuiProbe>();
        probe.Draw = draw;
        return (host, probe);
    }

    [Fact]
    public void Layout_labels_stack_from_the_top_left_and_the_tint_colours_what_follows_it_in_this_pass_only()
    {
        // Gets one entry per pass, read before the callback changes the tint.
        var tintsAtStart = new List<Color>();
        var (host, _) = Start(g =>
        {
            tintsAtStart.Add(g.Tint);
            g.LayoutLabel("Arrow key to move");
            g.Tint = Color.Red;
            g.LayoutLabel("two\nlines");
            g.LayoutLabel("Space to reset");
        });
        using var _h = host;
        host.RunFrames(2);

        var c = host.World.Gui.Commands.ToArray();
        // Each label moves the next one down by its own height plus a margin. The second label
        // holds two lines, so the third starts at (m + line + m) + 2 * line + m, which is 3 * line
        // + 3 * m.
        float line = new FixedMetrics().LineHeight(Gui.DefaultFontSize), m = Gui.LayoutMargin;
        Assert.Equal(new[] { m, m + line + m, m + 3 * line + 2 * m }, c.Select(x => x.Rect.Y));
        Assert.All(c, x => Assert.Equal(m, x.Rect.X));
        Assert.Equal(17 * Gui.DefaultFontSize, c[0].Rect.Width);
        Assert.Equal(new[] { Color.White, Color.Red, Color.Red }, c.Select(x => x.TextColor));
        // The first pass ends with a red tint, yet the second starts white again.
        Assert.Equal(new[] { Color.White, Color.White }, tintsAtStart);
        Assert.Equal(2, c[1].LineCount);
    }

    public static TheoryData<string, Vector2, Vector2, bool> Presses => new()
    {
        // GUI rectangle (20, 80, 100, 20): its middle is (70, 90) from the top, (70, 630) for the pointer.
        { "pressed and released on it", new(70, 630), new(70, 630), true },
        { "pressed beside it, released on it", new(300, 630), new(70, 630), false },
        { "pressed on it, released beside it", new(70, 630), new(70, 500), false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_gui_button_is_true_in_the_frame_a_click_on_it_completes(string what, Vector2 press, Vector2 release, bool clicks)
    {
        var results = new List<bool>();
        var (host, _) = Start(g => results.Add(g.Button(new Rect(20, 80, 100, 20), "Toggle Next")));
        using var _h = host;
        host.TouchAt(press);
        host.RunFrames(2);
        // The finger is still down here. This frame lets the button see it at the release point
        // before the touches are cleared.
        host.TouchAt(release);
        host.RunFrame();
        host.ClearTouches();
        host.RunFrames(2);
        // One result per frame: two while pressed, one at the release point, then two after
        // lifting. A click can show only in the fourth, the first frame without the finger, and is
        // gone in the fifth.
        Assert.True(results.SequenceEqual(new[] { false, false, false, clicks, false }), what);
    }

    [Fact]
    public void Gui_calls_outside_the_gui_pass_fail_and_box_label_and_image_are_recorded_in_order()
    {
        using var host = new HeadlessHost();
        // No frame is running, so the call throws straight to the test. It leaves the guard's
        // failure count at zero, as the last assertion shows.
        Assert.Throws<InvalidOperationException>(() => host.World.Gui.Label(new Rect(0, 0, 10, 10), "x"));

        var sprite = Sprite.Named("star");
        var style = new GuiStyle { Alignment = TextAlignment.MiddleCenter, FontSize = 20, NormalTextColor = Color.Green };
        var probe = host.World.CreateObject("Gui").AddComponent<GuiProbe>();
        probe.Draw = g =>
        {
            g.Box(new Rect(10, 50, 120, 90), "Effect Options");
            g.Label(new Rect(25, 110, 200, 40), "Dirt", style);
            g.DrawImage(new Rect(0, 0, host.World.Screen.Width, host.World.Screen.Height), sprite);
        };
        host.RunFrames(3);
        var c = host.World.Gui.Commands.ToArray();
        Assert.Equal(new[] { GuiCommandKind.Box, GuiCommandKind.Label, GuiCommandKind.Image }, c.Select(x => x.Kind));
        Assert.Equal((20f, Color.Green), (c[1].FontSize, c[1].TextColor));
        Assert.Same(sprite, c[2].Image);
        Assert.Equal(0, host.World.Guard.FailureCount);
    }
}
