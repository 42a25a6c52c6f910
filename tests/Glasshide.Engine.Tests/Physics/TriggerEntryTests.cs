/*
 * Checks that trigger entries arrive once per overlap on both sides, however fast the mover is and
 * however objects are switched on and off. Objects carry an EntryLog, and movement comes from
 * Flight, the nested Slide or positions set by the test. After running frames, a test compares the
 * logs with the expected entries. TriggerEntryTests covers objects passing through each other, and
 * TriggerLifetimeTests covers staying, leaving, deactivation, sleeping and parented colliders.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class TriggerEntryTests
{
    /// <summary>
    /// Yields 3 * 2 * 5 = 30 rows. The trigger side rotates with the row instead of multiplying
    /// them to 90.
    /// </summary>
    public static IEnumerable<object[]> Movers()
    {
        // speed (units/s), mover radius, pane thickness, frames per second, which side is the trigger
        float[][] movers = { new[] { 25f, 0.05f }, new[] { 15f, 0.1f }, new[] { 8f, 0.1f } };
        float[] panes = { 0.05f, 1f };
        int[] rates = { 10, 30, 60, 144, 240 };
        string[] sides = { "pane", "mover", "both" };
        int n = 0;
        foreach (var m in movers)
        {
            foreach (var thickness in panes)
            {
                foreach (var fps in rates)
                {
                    // Rows with the same pane and rate are 10 apart, and 10 % 3 = 1, so the three
                    // movers together meet all three sides.
                    yield return new object[] { m[0], m[1], thickness, fps, sides[n++ % sides.Length] };
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void A_mover_through_a_pane_gives_one_entry_on_each_side(float speed, float radius, float thickness, int fps, string trigger)
    {
        // At 10 frames per second the fastest mover travels 2.5 units a frame, far more than the
        // 0.05 pane, so the entry has to come from the path and not from the end positions.
        using var t = TestWorlds.Create(step: 1.0 / fps);
        // The pane is a trigger for "pane" and "both", and the shot for "mover" and "both", so at
        // least one of the two is a trigger in each case.
        var pane = Scene.Box(t.World, "Glass", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, thickness), trigger != "mover", "tuong");
        var paneLog = pane.AddComponent<EntryLog>();
        // Start off the grid of steps so the crossing falls anywhere within a frame.
        var mover = Scene.Ball(t.World, "Shot", new Vector3(0.3f, 1.2f, 0.37f), radius, trigger != "pane", "dan");
        mover.AddComponent<Flight>().Speed = speed;
        var moverLog = mover.AddComponent<EntryLog>();

        // The limit is 10 s of frames. The slowest mover, at 8 units/s, needs about 2.5 s.
        t.Host.RunUntil(() => mover.Position.Z > 20f, 10 * fps, "the mover to pass z = 20");
        // A few more frames give a late or repeated entry the chance to appear.
        t.Host.RunFrames(3);

        // Comparing with a one-element list fails on a missing entry as well as on a second one.
        Assert.Equal(new[] { "dan" }, paneLog.Triggers.Select(c => c.Object.Tag));
        Assert.Equal(new[] { "tuong" }, moverLog.Triggers.Select(c => c.Object.Tag));
    }

    /// <summary>Slides along x at a steady speed until a given game time, then stands.</summary>
    public sealed class Slide : Behaviour
    {
        public float Speed;
        public float Until;

        protected internal override void OnTick()
        {
            // Moves along the world's x axis, and stops at a game time so that the test knows the
            // final positions.
            if (World.Clock.GameTime < Until) Transform.Translate(new Vector3(Speed * Time.Delta, 0f, 0f), Space.World);
        }
    }

    [Theory]
    [InlineData(12, 1f)]   // a crowd passing at a walk
    [InlineData(30, 2f)]   // a larger one, the fastest crossing the slowest's width within one step
    public void A_crowd_of_volumes_passing_through_each_other_gives_each_pair_one_entry_on_each_side(int count, float pace)
    {
        using var t = TestWorlds.Create(step: 1.0 / 60);
        // All on one line, three units apart, each faster toward -x than the one before: by the end every one has
        // passed every other exactly once and stands clear of all of them, after crowding together on the way.
        var logs = new List<EntryLog>();
        for (int i = 0; i < count; i++)
        {
            var o = Scene.Box(t.World, $"Animal{i}", new Vector3(3f * i, 0f, 0f), new Vector3(1f, 1f, 1f), trigger: true, tag: $"a{i}");
            var slide = o.AddComponent<Slide>();
            // Object i starts at 3i and travels pace * i * 6 / pace = 6i, so it ends at -3i
            // whatever the pace. Halfway, at 3 / pace seconds, they all meet at x = 0, which is
            // the hardest moment for the pair tracking.
            slide.Speed = -pace * i;
            slide.Until = 6f / pace;
            logs.Add(o.AddComponent<EntryLog>());
        }

        // Enough frames at 60 per second for the whole movement, and 30 more to catch late
        // entries.
        t.Host.RunFrames((int)(60 * (6f / pace)) + 30);

        for (int i = 0; i < count; i++)
        {
            var seen = logs[i].Triggers.Select(c => c.Object.Tag).ToList();
            // Each tag is unique, so equal total and distinct counts of count - 1 mean no repeats:
            // with 12 objects, 11 entries from 11 others.
            Assert.True(seen.Count == count - 1 && seen.Distinct().Count() == count - 1,
                $"a{i} was entered {seen.Count} times by {seen.Distinct().Count()} others: {string.Join(' ', seen.Order())}");
        }
    }
}

/// <summary>
/// Neither object in the shared Zone setup has a rigid body, so those tests move the visitor by its
/// transform alone.
/// </summary>
public class TriggerLifetimeTests
{
    /// <summary>
    /// Starts the visitor at z = 10, well clear of a zone reaching 1 unit from the origin. Three
    /// frames run first, so both are known to the physics before a test moves them. The caller
    /// disposes the world.
    /// </summary>
    private static (HeadlessHostBox t, SceneObject zone, EntryLog zoneLog, SceneObject visitor, EntryLog visitorLog) Zone()
    {
        var t = TestWorlds.Create(step: 1.0 / 60);
        var zone = Scene.Box(t.World, "Mark", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true, tag: "d1");
        var zoneLog = zone.AddComponent<EntryLog>();
        var visitor = Scene.Ball(t.World, "Animal", new Vector3(0f, 0f, 10f), 0.5f, tag: "animal");
        var visitorLog = visitor.AddComponent<EntryLog>();
        t.Host.RunFrames(3);
        return (t, zone, zoneLog, visitor, visitorLog);
    }

    [Fact]
    public void Staying_inside_gives_no_second_entry_and_coming_back_gives_a_new_one()
    {
        var (t, _, zoneLog, visitor, visitorLog) = Zone();
        using (t)
        {
            visitor.Position = Vector3.Zero;
            // Thirty frames inside, so an entry repeated on every step would be seen.
            t.Host.RunFrames(30);
            Assert.Single(zoneLog.Triggers);
            Assert.Equal("d1", Assert.Single(visitorLog.Triggers).Object.Tag);

            visitor.Position = new Vector3(0f, 0f, 10f);
            // Some frames must run while the visitor is outside, so that the overlap ends before
            // it returns.
            t.Host.RunFrames(5);
            visitor.Position = new Vector3(0f, 0.5f, 0f);
            t.Host.RunFrames(5);
            Assert.Equal(2, zoneLog.Triggers.Count);
            Assert.Equal(2, visitorLog.Triggers.Count);
        }
    }

    [Fact]
    public void Inactive_objects_get_no_entries_and_reactivation_inside_is_a_new_entry()
    {
        var (t, zone, zoneLog, visitor, visitorLog) = Zone();
        using (t)
        {
            zone.SetActive(false);
            visitor.Position = Vector3.Zero;
            t.Host.RunFrames(10);
            // Neither side may hear of the overlap, not even the visitor, which is active itself.
            Assert.Empty(zoneLog.Triggers);
            Assert.Empty(visitorLog.Triggers);

            // Coming back while overlapping is a new overlap.
            zone.SetActive(true);
            t.Host.RunFrames(5);
            Assert.Single(zoneLog.Triggers);
            Assert.Single(visitorLog.Triggers);

            // Off and on again between two steps still counts as leaving and coming back.
            visitor.SetActive(false);
            visitor.SetActive(true);
            t.Host.RunFrames(5);
            Assert.Equal(2, zoneLog.Triggers.Count);
            Assert.Equal(2, visitorLog.Triggers.Count);
        }
    }

    [Theory]
    [InlineData(true)]   // activated, then placed (how an animal takes a stone)
    [InlineData(false)]  // placed, then activated (how the hunter takes a bullet)
    public void A_pooled_mover_does_not_sweep_from_where_it_waited(bool activateFirst)
    {
        using var t = TestWorlds.Create();
        var glass = Scene.Box(t.World, "Glass", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.05f), trigger: true, tag: "tuong");
        var glassLog = glass.AddComponent<EntryLog>();
        // Parked beyond the glass: the way back to the hand crosses it.
        var stone = Scene.Ball(t.World, "Stone", new Vector3(0f, 1f, 12f), 0.1f, trigger: true);
        // Speed is still 0, so the stone stays where it is put until the flight begins.
        var flight = stone.AddComponent<Flight>();
        stone.SetActive(false);
        t.Host.RunFrames(5);

        if (activateFirst) stone.SetActive(true);
        // The straight line from z = 12 to 0 crosses the glass at 5. This jump must not count as a
        // flight, whichever side of the activation it happens on.
        stone.Position = new Vector3(0f, 1f, 0f);
        if (!activateFirst) stone.SetActive(true);
        t.Host.RunFrames(5);
        Assert.Empty(glassLog.Triggers);

        flight.Speed = 12f;
        // 60 frames at 12 units/s take the stone from 0 to about 12, through the glass once. This
        // shows that the trigger still works and the empty log was no accident.
        t.Host.RunFrames(60);
        Assert.Single(glassLog.Triggers);
    }

    [Fact]
    public void A_body_that_falls_into_a_volume_and_sleeps_there_keeps_its_one_entry()
    {
        using var t = TestWorlds.Create();
        Scene.Box(t.World, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var zone = Scene.Box(t.World, "Puddle", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        var zoneLog = zone.AddComponent<EntryLog>();
        var ball = Scene.Ball(t.World, "Ball", new Vector3(0f, 4f, 0f), 0.5f);
        var rb = Scene.Body(ball);
        var ballLog = ball.AddComponent<EntryLog>();

        t.Host.RunUntil(() => rb.IsSleeping, 600, "the body to fall asleep");
        // Two more seconds asleep inside the zone must neither add an entry nor wake the body.
        t.Host.RunFrames(120);
        Assert.True(rb.IsSleeping);
        Assert.Single(zoneLog.Triggers);
        Assert.Same(zone, Assert.Single(ballLog.Triggers).Object);
        // The ball lies on the ground at its radius of 0.5, inside the zone, which spans 0 to 1 in
        // height.
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_trigger_on_a_child_also_speaks_for_the_body_it_belongs_to()
    {
        using var t = TestWorlds.Create();
        var animal = t.World.CreateObject("Animal");
        var rb = Scene.Body(animal);
        // Kinematic, so the animal does not fall away from the shot's path.
        rb.IsKinematic = true;
        var bodyLog = animal.AddComponent<EntryLog>();
        var hitbox = Scene.Ball(t.World, "Hitbox", Vector3.Zero, 0.5f, trigger: true);
        hitbox.Transform.SetParent(animal.Transform);
        var shot = Scene.Ball(t.World, "Shot", new Vector3(0f, 0f, -3f), 0.05f, tag: "dan");
        shot.AddComponent<Flight>().Speed = 25f;
        var shotLog = shot.AddComponent<EntryLog>();

        t.Host.RunFrames(30);
        // The log sits on the parent, which has no collider, so the entry must reach the object of
        // the attached body. The shot's log, in turn, must name the child that was hit and not the
        // parent.
        Assert.Equal("dan", Assert.Single(bodyLog.Triggers).Object.Tag);
        Assert.Same(hitbox, Assert.Single(shotLog.Triggers).Object);
        Assert.Same(rb, hitbox.GetComponent<Collider>()!.AttachedBody);
    }
}
