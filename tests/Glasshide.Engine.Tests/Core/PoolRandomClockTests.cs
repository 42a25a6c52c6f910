/*
 * Covers the child pool, random numbers, the clock with its physics steps, and the input state.
 * Timing tests pass a fixed frame step to TestWorlds.Create and advance it with RunFrames, so that
 * expected values follow by arithmetic; input is set on the host and read back from World.Input
 * after a frame. PhysicsCounter at the end supplies the step and tick totals that the clock tests
 * compare.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Tests.Core;

public class PoolRandomClockTests
{
    [Fact]
    public void Child_pool_gives_the_first_inactive_child_and_nothing_when_all_are_active()
    {
        using var t = TestWorlds.Create();
        var pool = t.World.CreateObject("Pool");
        var kids = Enumerable.Range(0, 3).Select(i => t.World.CreateObject($"k{i}", pool.Transform)).ToArray();
        foreach (var k in kids) k.SetActive(false);
        Assert.Same(kids[0], ChildPool.FirstInactive(pool));
        kids[0].SetActive(true);
        Assert.Same(kids[1], ChildPool.FirstInactive(pool));
        kids[1].SetActive(true);
        kids[2].SetActive(true);
        Assert.Null(ChildPool.FirstInactive(pool));
        // An active child under an inactive pool is still "taken": only its own flag counts.
        pool.SetActive(false);
        Assert.Null(ChildPool.FirstInactive(pool));
    }

    [Fact]
    public void Random_whole_numbers_never_draw_the_upper_bound_and_floats_stay_in_the_closed_range()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(1, 4);
            Assert.InRange(v, 1, 3);
            seen.Add(v);
            float f = r.Range(-1f, 2.5f);
            Assert.InRange(f, -1f, 2.5f);
        }
        // All of 1, 2 and 3 must turn up; the fixed seed makes this the same on each run.
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
        // Same seed, same sequence.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.Equal(264704485u, new GameRandom(1).NextUInt()); // fixed across platforms and versions
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_steps_but_not_ticks()
    {
        using var t = TestWorlds.Create(step: 0.05);
        var counter = t.World.CreateObject("C").AddComponent<PhysicsCounter>();
        t.Host.RunFrames(4); // 0.2 s: 10 physics steps
        Assert.Equal(10, counter.Steps);
        // With the scale at zero, four more frames add ticks (8 in all) and real time (0.4 s),
        // while game time stays at 0.2 s and steps at 10.
        t.World.Clock.Scale = 0;
        t.Host.RunFrames(4);
        Assert.Equal(10, counter.Steps);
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
        // At 0.02 s a step, a third of a second holds 16.7 steps, so 16 or 17 are accepted.
        Assert.InRange(counter.Steps, 16, 17);
        t.World.Clock.Scale = 3f;
        t.Host.RunFrame();
        // The cap also holds under a scale of 3: a third of a second tripled would be 50 steps,
        // but both frames together may reach only 34.
        Assert.True(counter.Steps <= 34);
    }

    [Fact]
    public void Smoothed_axes_move_at_three_units_a_second_and_snap_through_zero()
    {
        using var t = TestWorlds.Create(step: 0.1);
        t.Host.Hold(Key.RightArrow);
        t.Host.RunFrame();
        Assert.Equal(0.3f, t.World.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, t.World.Input.GetAxisRaw("Horizontal"));
        // Three more frames would bring 0.3 to 1.2; the axis stops at 1.
        t.Host.RunFrames(3);
        Assert.Equal(1f, t.World.Input.GetAxis("Horizontal"), 4);
        t.Host.Release(Key.RightArrow);
        t.Host.Hold(Key.A);
        // The opposite key drops the value from 1 to 0 before moving it by 0.3; without that snap
        // it would read 0.7.
        t.Host.RunFrame();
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
        Assert.Equal(new Vector2(10, -5), t.World.Input.GetTouch(0).Delta);
        Assert.Equal(new Vector2(110, 95), t.World.Input.PointerPosition);
    }
}

public sealed class PhysicsCounter : Behaviour
{
    /// <summary>
    /// Running totals over the whole test: a frame adds one tick but may add no physics step or
    /// many.
    /// </summary>
    public int Steps;
    public int Ticks;

    protected internal override void OnPhysicsTick() => Steps++;

    protected internal override void OnTick() => Ticks++;
}
