/*
 * Drives a headless host frame by frame and checks what the world's input reports for axes, keys
 * and touches. Device state is set on the host first and becomes visible to the world only through
 * the next frame that runs.
 */
using System.Numerics;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Tests.Controls;

/// <summary>Named axes, key presses and touches as behaviours read them.</summary>
public class AxisAndKeyTests
{
    [Fact]
    public void Smoothed_axes_move_at_three_units_a_second_and_snap_through_zero()
    {
        using var t = TestWorlds.Create(step: 0.1);
        t.Host.Hold(Key.RightArrow);
        t.Host.RunFrame();
        // One frame of 0.1 s at 3 units a second gives 0.3, while the raw axis jumps straight to
        // 1.
        Assert.Equal(0.3f, t.World.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, t.World.Input.GetAxisRaw("Horizontal"));
        t.Host.RunFrames(3);
        Assert.Equal(1f, t.World.Input.GetAxis("Horizontal"), 4);
        t.Host.Release(Key.RightArrow);
        t.Host.Hold(Key.A);
        t.Host.RunFrame();
        // Reversing drops the old value of 1 to zero first, then moves 0.3 the other way; without
        // the snap it would read 0.7.
        Assert.Equal(-0.3f, t.World.Input.GetAxis("Horizontal"), 4);
        t.Host.Release(Key.A);
        t.Host.RunFrames(5);
        Assert.Equal(0f, t.World.Input.GetAxis("Horizontal"));
        t.Host.Input.PadAxes[(int)GamepadAxis.LeftY] = 0.9f;
        t.Host.RunFrame();
        Assert.Equal(1f, t.World.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Key_presses_last_one_frame_and_touches_report_their_movement()
    {
        using var t = TestWorlds.Create();
        t.Host.Tap(Key.Tab);
        t.Host.RunFrame();
        Assert.True(t.World.Input.GetKeyDown(Key.Tab));
        t.Host.RunFrame();
        Assert.False(t.World.Input.GetKey(Key.Tab));
        Assert.True(t.World.Input.GetKeyUp(Key.Tab));

        t.Host.TouchAt(new Vector2(100, 100));
        t.Host.RunFrame();
        Assert.Equal(TouchPhase.Began, t.World.Input.GetTouch(0).Phase);
        t.Host.TouchAt(new Vector2(110, 95));
        t.Host.RunFrame();
        // Movement is measured from the previous frame's position: 110 - 100 and 95 - 100.
        Assert.Equal(new Vector2(10, -5), t.World.Input.GetTouch(0).Delta);
        Assert.Equal(new Vector2(110, 95), t.World.Input.PointerPosition);
    }
}
