/*
 * Runs worlds with a fixed frame length and counts the physics steps and ticks a behaviour
 * receives, to pin down how scaled time, real time and the frame cap relate.
 */
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

/// <summary>The frame's clock: the time scale and the cap on a long frame.</summary>
public class ClockTests
{
    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_steps_but_not_ticks()
    {
        using var t = TestWorlds.Create(step: 0.05);
        var counter = t.World.CreateObject("C").AddComponent<PhysicsCounter>();
        t.Host.RunFrames(4); // 0.2 s: 10 physics steps
        Assert.Equal(10, counter.Steps);
        t.World.Clock.Scale = 0;
        t.Host.RunFrames(4);
        Assert.Equal(10, counter.Steps);
        // Game time stays at the first four frames, 4 * 0.05, while real time covers all eight.
        Assert.Equal(0.2, t.World.Clock.GameTime, 6);
        Assert.Equal(8, counter.Ticks);
        Assert.Equal(0.4, t.World.Clock.RealTime, 6);
    }

    [Fact]
    public void A_long_frame_is_capped_at_a_third_of_a_second_and_seventeen_physics_steps()
    {
        using var t = TestWorlds.Create(step: 2.0);
        var counter = t.World.CreateObject("C").AddComponent<PhysicsCounter>();
        t.Host.RunFrame();
        Assert.Equal(1f / 3f, t.World.Clock.Delta, 5);
        Assert.Equal(2f, t.World.Clock.UnscaledDelta);
        // A third of a second holds 16.7 steps of 0.02 s, so rounding may give 16 or 17.
        Assert.InRange(counter.Steps, 16, 17);
        t.World.Clock.Scale = 3f;
        t.Host.RunFrame();
        // At most 17 steps for each of two frames: tripling the time scale does not raise the cap.
        Assert.True(counter.Steps <= 34);
    }
}

public sealed class PhysicsCounter : Behaviour
{
    public int Steps;
    public int Ticks;

    protected internal override void OnPhysicsTick() => Steps++;

    protected internal override void OnTick() => Ticks++;
}
