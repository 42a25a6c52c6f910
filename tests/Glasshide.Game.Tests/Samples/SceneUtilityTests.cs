/*
 * Puts one small sample behaviour at a time into a headless world built in code, runs a known
 * number of frames and compares the result with numbers worked out by hand. The step given to the
 * host fixes how much time a frame covers, and the world clock's scale can stop game time while
 * frames go on. Results are read from component state or from the GUI commands left by the last
 * frame.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class SceneUtilityTests
{
    /// <summary>
    /// Fails on no label as well as on several, so it also shows that commands do not pile up:
    /// after 300 frames there is still one.
    /// </summary>
    private static GuiCommand OnlyLabel(World world) =>
        Assert.Single(world.Gui.Commands.ToArray(), c => c.Kind == GuiCommandKind.Label);

    [Theory]
    [InlineData(1080, 32, 21)]
    [InlineData(720, 21, 14)]
    public void The_frame_time_strip_follows_the_screen_height(int height, float fontSize, float stripHeight)
    {
        using var host = SampleFixtures.Host();
        host.World.Screen.SetLogicalHeight(height);
        host.World.CreateObject("Strip").AddComponent<FPSDisplay>();

        host.RunFrame();

        var label = OnlyLabel(host.World);
        // The expected sizes agree with 3 % of the height for the font and 2 % for the strip, cut
        // down to whole numbers: 720 gives 21.6 and 14.4, so 21 and 14.
        Assert.Equal(fontSize, label.FontSize);
        Assert.Equal(new Rect(0, 0, host.World.Screen.Width, stripHeight), label.Rect);
        Assert.Equal(Color.White, label.TextColor);
    }

    [Fact]
    public void The_frame_time_strip_smooths_toward_the_real_step_and_ignores_a_pause()
    {
        using var host = SampleFixtures.Host(step: 0.02);
        var strip = host.World.CreateObject("Strip").AddComponent<FPSDisplay>();

        host.RunFrame();
        // Starting from zero, one frame covers a tenth of the way to the step: 0.02 * 0.1 = 0.002
        // s, which reads as 500 fps.
        Assert.Equal(0.002f, strip.deltaTime, 6);
        Assert.Equal("2.0 ms (500 fps)", OnlyLabel(host.World).Text);

        // At scale 0 game time stands still, yet the value must keep closing in on 0.02. After 300
        // more frames the remaining gap is far below the six decimals compared.
        host.World.Clock.Scale = 0f;
        host.RunFrames(300);
        Assert.Equal(0.02f, strip.deltaTime, 6);
        Assert.Equal("20.0 ms (50 fps)", OnlyLabel(host.World).Text);
    }

    [Theory]
    [InlineData(3f, 2f, 0f, true)]
    [InlineData(3f, 2f, -0.001f, false)]
    [InlineData(-2f, 0.5f, 6f, true)]
    [InlineData(0f, 1f, -4f, false)]
    public void A_billboard_hides_behind_the_camera_and_otherwise_turns_level_toward_it(float x, float y, float z, bool visible)
    {
        using var host = SampleFixtures.Host();
        var camera = SampleFixtures.MainCamera(host.World);
        var board = host.World.CreateObject("Board");
        board.Transform.Position = new Vector3(x, y, z);
        var renderer = board.AddComponent<MeshRenderer>();
        // Starts as the opposite of what is expected, so the check passes only if the behaviour
        // itself sets the flag, in both directions.
        renderer.Enabled = !visible;
        board.AddComponent<BillboardLaub>();

        host.RunFrame();

        Assert.Equal(visible, renderer.Enabled);
        if (!visible) return;
        // Only a turn about the vertical: forward points at the camera's position at the billboard's own height.
        var expected = Vector3.Normalize(new Vector3(-x, 0, -z));
        // For the board at (3, 2, 0) the expected forward is (-1, 0, 0): the height of 2 drops
        // out, so the board does not tilt.
        Assert.True(Vector3.Distance(expected, board.Transform.Forward) < 1e-4f, $"forward {board.Transform.Forward}");
        Assert.True(Vector3.Distance(Vector3.UnitY, board.Transform.Up) < 1e-4f, $"up {board.Transform.Up}");
    }

    [Fact]
    public void The_light_curve_period_continues_at_exactly_its_length_and_restarts_just_past_it()
    {
        // Steps of 0.25 s land exactly on the period of 2 s; the curve rises smoothly from 0 to 1 over 0..1.
        using var host = SampleFixtures.Host(step: 0.25);
        var lamp = host.World.CreateObject("Lamp");
        var light = lamp.AddComponent<Light>();
        var auto = lamp.AddComponent<LightBehaviorAuto>();
        auto.LightCurve = Curve.Of((0f, 0f), (1f, 1f));
        auto.GraphScaleX = 2f;
        auto.GraphScaleY = 2f;
        // The intensity expected at curve position u, halved because GraphScaleY is 2.
        float Half(float u) => auto.LightCurve.Evaluate(u) / 2f;

        // Three steps make 0.75 s, and over the period of 2 s that is curve position 0.375.
        host.RunFrames(3);
        Assert.Equal((Half(0.375f), 0f), (light.Intensity, auto.startTime));
        host.RunFrames(5);
        // e = 2 is not past the period: it goes on, reading the curve's end.
        Assert.Equal((0.5f, 0f), (light.Intensity, auto.startTime));
        host.RunFrame();
        // e = 2.25: the curve is read just past 1 (held at its end value), and a new period begins now.
        Assert.Equal((0.5f, 2.25f), (light.Intensity, auto.startTime));
        host.RunFrame();
        // The clock is at 2.5 s and the new period began at 2.25 s, so 0.25 s over 2 s gives
        // 0.125.
        Assert.Equal((Half(0.125f), 2.25f), (light.Intensity, auto.startTime));

        // Enabling it again starts a new period.
        auto.Enabled = false;
        auto.Enabled = true;
        // No frame runs between enabling and this check, so the start time has to be taken at the
        // moment of enabling.
        Assert.Equal(2.5f, auto.startTime);
    }

    [Theory]
    [InlineData(typeof(NightWitch), 1f, 12f)]
    [InlineData(typeof(NightWitch), 0f, 0f)]
    [InlineData(typeof(SimpleTurn), 1f, 12f)]
    [InlineData(typeof(SimpleTurn), 0f, 0f)]
    public void The_slow_turners_turn_twelve_degrees_a_second_about_the_world_vertical(Type turner, float timeScale, float degrees)
    {
        using var host = SampleFixtures.Host(step: 0.1);
        var prop = host.World.CreateObject("Prop");
        // Tipped on its side, so a turn about its own up axis would differ from one about the world's.
        var start = MathUtil.Euler(0f, 0f, 90f);
        prop.Transform.Rotation = start;
        prop.AddComponent(turner);
        host.World.Clock.Scale = timeScale;

        // Ten steps of 0.1 s make one second, so the angle equals the rate in degrees per second;
        // at scale 0 there is no turn.
        host.RunFrames(10);

        // The turn stands on the left so that it is applied after the starting rotation, about the
        // world's axis.
        var expected = MathUtil.AngleAxis(degrees, Vector3.UnitY) * start;
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, prop.Transform.Rotation)) > 0.99999f,
            $"{turner.Name} at scale {timeScale}: {MathUtil.ToEuler(prop.Transform.Rotation)}");
    }
}
