/*
 * Pins the order and timing of the calls a behaviour gets from its world. Each test builds a
 * headless world with TestWorlds.Create, runs frames through its host and reads the result from
 * object flags, the log or a journal list that a Probe writes to. The journal is handed over after
 * AddComponent, so it records calls from that point on. The two small behaviours at the end
 * provoke a case from inside a tick: one activates an object, the other throws.
 */
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_order_and_start_precedes_the_first_tick()
    {
        using var t = TestWorlds.Create();
        var journal = new List<string>();
        var o = t.World.CreateObject("A");
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        // Creation and enable ran inside AddComponent, with the default label.
        journal.Clear();
        // Start comes once, ahead of the first tick, so two frames give 1 + 2 × 2 = 5 entries.
        t.Host.RunFrames(2);
        Assert.Equal(new[] { "p.start", "p.tick", "p.late", "p.tick", "p.late" }, journal);

        t.World.Destroy(o);
        Assert.False(o.IsDestroyed); // deferred to the end of the frame
        // The object still ticks in the frame that destroys it; disable and destroy follow the
        // late tick, which adds four entries to the first five.
        t.Host.RunFrame();
        Assert.True(o.IsDestroyed);
        Assert.Equal(new[] { "p.tick", "p.late", "p.disable", "p.destroy" }, journal.Skip(5));
        t.Host.RunFrame();
        Assert.Equal(9, journal.Count);
    }

    [Fact]
    public void An_object_activated_during_a_tick_starts_in_the_next_frame_before_its_first_tick()
    {
        using var t = TestWorlds.Create();
        var journal = new List<string>();
        var late = t.World.CreateObject("Late");
        var lp = late.AddComponent<Probe>();
        lp.Journal = journal;
        lp.Label = "b";
        late.SetActive(false);
        var activator = t.World.CreateObject("Activator").AddComponent<ActivateOnTick>();
        activator.Target = late;
        // Drops the disable call that SetActive(false) has just written, so that the journal holds
        // only what the activation causes.
        journal.Clear();

        t.Host.RunFrame(); // the activator's tick activates "Late": enable now, start next frame
        Assert.Equal(new[] { "b.enable" }, journal);
        t.Host.RunFrame();
        Assert.Equal(new[] { "b.enable", "b.start", "b.tick", "b.late" }, journal);
    }

    [Fact]
    public void Inactive_objects_get_no_ticks_and_a_parent_switch_reaches_its_children()
    {
        using var t = TestWorlds.Create();
        var journal = new List<string>();
        var parent = t.World.CreateObject("Parent");
        var child = t.World.CreateObject("Child", parent.Transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        t.Host.RunFrame();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        t.Host.RunFrames(3);
        Assert.Equal(new[] { "p.disable" }, journal);

        parent.SetActive(true);
        t.Host.RunFrame();
        Assert.Equal(new[] { "p.disable", "p.enable", "p.tick", "p.late" }, journal); // no second start
    }

    [Fact]
    public void A_behaviour_that_never_became_live_gets_no_creation_call_and_no_destroy_call()
    {
        using var t = TestWorlds.Create();
        var journal = new List<string>();
        var o = t.World.CreateObject("Off");
        // Must come before AddComponent: on an active object the creation call runs inside
        // AddComponent.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        t.Host.RunFrame();
        t.World.Destroy(o);
        t.Host.RunFrame();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_throwing_tick_is_logged_once_per_place_and_the_frame_goes_on()
    {
        using var t = TestWorlds.Create();
        var bad = t.World.CreateObject("Bad").AddComponent<ThrowsOnTick>();
        var journal = new List<string>();
        var good = t.World.CreateObject("Good").AddComponent<Probe>();
        good.Journal = journal;
        // Bad throws in each of the five frames: all five failures are counted, one log line is
        // written, and Good still gets its five ticks.
        t.Host.RunFrames(5);
        Assert.Equal(5, journal.Count(j => j == "p.tick"));
        Assert.Equal(5, t.World.Guard.FailureCount);
        var errors = t.LogLines.Errors.ToList();
        Assert.Single(errors);
        Assert.Contains("ThrowsOnTick", errors[0]);
        Assert.Contains("/Bad", errors[0]);
        Assert.Contains("NullReferenceException", errors[0]);
        _ = bad;
    }

    [Fact]
    public void Empty_means_null_or_destroyed()
    {
        using var t = TestWorlds.Create();
        var p = t.World.CreateObject("A").AddComponent<Probe>();
        Assert.True(Component.IsEmpty(null));
        Assert.False(Component.IsEmpty(p));
        t.World.Destroy(p.Object);
        t.Host.RunFrame();
        Assert.True(Component.IsEmpty(p));
    }
}

public sealed class ActivateOnTick : Behaviour
{
    public SceneObject? Target;

    protected internal override void OnTick()
    {
        // The pattern fails for null as well as for an object that is already on, so a target is
        // not activated twice.
        if (Target is { ActiveSelf: false }) Target.SetActive(true);
    }
}

public sealed class ThrowsOnTick : Behaviour
{
    /// <summary>
    /// Has to stay null: the ! only quiets the compiler, and the call in OnTick then throws the
    /// NullReferenceException the test looks for in the log.
    /// </summary>
    public SceneObject? Missing;

    protected internal override void OnTick() => Missing!.SetActive(true);
}
