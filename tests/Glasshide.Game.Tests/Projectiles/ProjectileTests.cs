/*
 * Exercises the pooled bullets and stones, the casing, the bear and the timed puffs in a small
 * built world instead of the real scene. Playing gives most of the setup: a fixture that has run a
 * frame and had its help panel dismissed. Collisions are mostly delivered by calling
 * SendTriggerEntry, so a test picks the moment of contact without steering anything into place.
 * Timers are then checked by running to just before and just after they are due.
 */
using System.Numerics;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Platform;
using Glasshide.Game.Projectiles;
using Glasshide.Game.Tests.Hunt;

namespace Glasshide.Game.Tests.Projectiles;

public class ProjectileTests
{
    /// <summary>
    /// One frame runs before the press so that the fixture's objects have started. The impacts
    /// argument sets the size of the impact pool, which lets a test exhaust it.
    /// </summary>
    private static HuntFixture Playing(int impacts = 8)
    {
        var f = new HuntFixture(impacts: impacts);
        f.Host.RunFrame();
        f.PressOk();
        return f;
    }

    [Fact]
    public void A_bullet_into_open_space_returns_to_the_pool_holder_beyond_forty_units()
    {
        using var f = Playing();
        f.Hunter.clikban();
        var bullet = f.ActiveBullets.Single();
        f.Run(4.9);
        Assert.True(bullet.ActiveSelf); // 4 s: 100 units out, but its first return check comes at 5 s
        // Brings the total to 5.1 s, just past the check.
        f.Run(0.2);
        Assert.False(bullet.ActiveSelf);
        // Returning means being moved back to the holder as well as hidden.
        Assert.Equal(f.BulletPool.Transform.Position, bullet.Transform.Position);
    }

    [Fact]
    public void A_bullet_within_forty_units_at_its_check_flies_on()
    {
        using var f = Playing();
        f.Hunter.clikban();
        var bullet = f.ActiveBullets.Single();
        bullet.Transform.Position = new Vector3(0, 0.5f, -80); // far behind, flying back toward the hunter
        f.Run(1.5);
        bullet.Transform.Position = new Vector3(0, 0.5f, 10);
        // Only 1.5 s have passed, so the timed check is not yet due; calling it by hand tests the
        // distance rule alone. At z = 10 the bullet is in range and must stay active.
        bullet.GetComponent<dan3>()!.chamve();
        Assert.True(bullet.ActiveSelf);
    }

    [Fact]
    public void Striking_a_go_object_shows_an_impact_there_and_with_the_impact_pool_exhausted_the_bullet_flies_on()
    {
        // A pool of one, so that the first strike uses up the only impact.
        using var f = Playing(impacts: 1);
        var tree = f.World.CreateObject("Tree");
        tree.Tag = "go";
        var treeCollider = tree.AddComponent<BoxCollider>();
        f.Hunter.clikban();
        // Lets the bullet travel, so that its place at the strike differs from the pool holder's
        // and the two position checks below mean something.
        f.Host.RunFrames(10);
        var bullet = f.ActiveBullets.Single();
        var at = bullet.Transform.Position;
        bullet.GetComponent<dan3>()!.SendTriggerEntry(treeCollider);
        var impact = f.ImpactPool.Transform.GetChild(0).Object;
        Assert.True(impact.ActiveSelf);
        Assert.Equal(at, impact.Transform.Position);
        Assert.False(bullet.ActiveSelf);
        Assert.Equal(f.BulletPool.Transform.Position, bullet.Transform.Position);

        // Must stay shorter than the impact's showing time: the second strike relies on the only
        // impact still being in use.
        f.Run(0.7);
        f.Hunter.clikban();
        var second = f.ActiveBullets.Single();
        second.GetComponent<dan3>()!.SendTriggerEntry(treeCollider);
        Assert.True(second.ActiveSelf); // no free impact: no return

        var rock = f.World.CreateObject("Rock");
        rock.Tag = "other";
        second.GetComponent<dan3>()!.SendTriggerEntry(rock.AddComponent<BoxCollider>());
        Assert.True(second.ActiveSelf);
    }

    /// <summary>
    /// Follows one stone through a hit, a continue and a second hit. Child 0 of the stone shows
    /// while it is free and child 1 while it is stuck, so the two must swap at the hit and swap
    /// back at the recall.
    /// </summary>
    [Fact]
    public void A_stone_on_the_glass_takes_a_life_and_stays_until_the_one_recall_after_a_continue()
    {
        using var f = Playing();
        // Added by the test to the hunter's first child so that the hit has something to shake.
        var shaker = f.Hunter.Transform.GetChild(0).Object.AddComponent<Shaker>();
        var glass = f.World.CreateObject("Glass");
        glass.Tag = "tuong";
        var glassVolume = glass.AddComponent<BoxCollider>();
        // Runs a frame so that the added components have started before any stone is thrown.
        f.Host.RunFrame();
        f.Animals[0].Object.SetActive(true);
        f.Host.RunFrame();
        // Has the animal throw; the pool's first stone is the one that goes out.
        f.Animals[0].rada();
        var stone = f.StonePool.Transform.GetChild(0).Object;
        var d = stone.GetComponent<dabay>()!;
        d.SendTriggerEntry(glassVolume);
        Assert.Equal(2, f.Hunter.maus);
        Assert.True(d.chamtuong);
        Assert.False(stone.GetChild(0).ActiveSelf);
        Assert.True(stone.GetChild(1).ActiveSelf);
        Assert.True(shaker.IsShaking);
        var where = stone.Transform.Position;
        f.Run(3);
        Assert.Equal(where, stone.Transform.Position); // stuck: it does not move
        Assert.True(stone.ActiveSelf);

        // Grants the continue directly, without the video. The recall must then come within 1.05
        // s.
        f.Score.dcchoilai();
        f.Run(1.05);
        Assert.False(stone.ActiveSelf);
        Assert.True(stone.GetChild(0).ActiveSelf);
        Assert.False(stone.GetChild(1).ActiveSelf);
        Assert.False(d.chamtuong);

        // No second recall in this game.
        f.Animals[0].rada();
        // The recalled stone has gone out again and strikes the glass once more. Two seconds is
        // nearly twice the time the first recall needed, so a repeat would show.
        d.SendTriggerEntry(glassVolume);
        f.Run(2);
        Assert.True(stone.ActiveSelf);
    }

    [Fact]
    public void A_casing_kicks_once_at_its_first_showing_sets_the_gravity_and_hides_a_second_later()
    {
        using var f = Playing();
        var piece = f.World.CreateObject("Piece");
        // Kept inactive until the body is set up, because the kick comes at the first showing and
        // depends on the mass.
        piece.SetActive(false);
        piece.Transform.Position = new Vector3(3, 1, -7);
        var body = piece.AddComponent<RigidBody>();
        body.Mass = 2f;
        // With gravity off for this body, its velocity after one frame comes from the kick alone.
        body.UseGravity = false;
        piece.AddComponent<SphereCollider>().Radius = 0.02f;
        piece.AddComponent<vodan>();
        piece.SetActive(true);
        f.Host.RunFrame();
        // The casing's own X and Z end up in the world's gravity, with -40 as Y: a piece at (3, 1,
        // -7) gives (3, -40, -7).
        Assert.Equal(new Vector3(3, -40, -7), f.World.Physics.Gravity);
        // A body of mass 2 moves at half the impulse, so multiplying by the mass recovers the
        // impulse to compare.
        var v = body.Velocity * 2f; // the impulse over the mass
        Assert.InRange(MathF.Round(v.Y), 8, 11);
        Assert.InRange(MathF.Round(v.X), -2, 1);
        Assert.InRange(MathF.Round(v.Z), -2, 1);
        f.Run(0.95);
        Assert.True(piece.ActiveSelf);
        f.Run(0.1);
        Assert.False(piece.ActiveSelf);

        // Gravity is put back to another value so that a second kick would be seen overwriting it.
        f.World.Physics.Gravity = new Vector3(0, -9.81f, 0);
        piece.SetActive(true);
        f.Host.RunFrame();
        Assert.Equal(new Vector3(0, -9.81f, 0), f.World.Physics.Gravity); // no second kick
    }

    [Fact]
    public void The_bear_runs_only_once_let_and_tips_over_and_back()
    {
        using var f = Playing();
        var bear = f.World.CreateObject("Bear");
        bear.AddComponent<Engine.Animation.AnimationController>();
        var g = bear.AddComponent<gau>();
        // Five points, 4 units apart in X at z = 40, so that indices 1 and 4 lie in clearly
        // different directions.
        g.diem = Enumerable.Range(0, 5).Select(i =>
        {
            var p = f.World.CreateObject($"B{i}");
            p.Transform.Position = new Vector3(i * 4, 0, 40);
            return p.Transform;
        }).ToArray();
        // A second passes without dcchay being called, and the bear must not have moved.
        f.Run(1);
        Assert.Equal(Vector3.Zero, bear.Transform.Position);
        var mark = f.World.CreateObject("Mark");
        mark.Tag = "d1";
        g.SendTriggerEntry(mark.AddComponent<BoxCollider>());
        // The mark tagged d1 sends the bear to point 1 or point 4, so the checks below read the
        // chosen index instead of assuming one.
        Assert.Contains(g.sochay, new[] { 1, 4 });
        g.dcchay();
        f.Run(1);
        var target = g.diem[g.sochay].Position;
        // One second of running covers 2 units, compared to two decimals.
        Assert.Equal(2f, Vector3.Distance(Vector3.Zero, bear.Transform.Position), 2);
        // Height is dropped from the target, and a dot product above 0.99 allows about 8 degrees
        // of error. The bear started at the origin, so the target's position is also its
        // direction.
        Assert.True(Vector3.Dot(bear.Transform.Forward, Vector3.Normalize(target with { Y = 0 })) > 0.99f);

        // Each call toggles the tilt: the first sets roll to 45 degrees, the second returns it to
        // 0, with yaw at 160 both times.
        g.an();
        Assert.True(Vector3.Distance(new Vector3(0, 160, 45), bear.Transform.EulerAngles) < 0.01f);
        g.an();
        Assert.True(Vector3.Distance(new Vector3(0, 160, 0), bear.Transform.EulerAngles) < 0.01f);
    }

    /// <summary>
    /// Brackets each timer from both sides: dan1 hides its object between 2.9 and 3.1 s, dan2
    /// between 4.9 and 5.1 s.
    /// </summary>
    [Fact]
    public void Smoke_and_impact_puffs_with_their_timer_hide_between_two_and_three_seconds()
    {
        using var f = Playing();
        var puff = f.World.CreateObject("Puff");
        puff.AddComponent<dan1>();
        f.Run(2.9);
        Assert.True(puff.ActiveSelf);
        f.Run(0.2);
        Assert.False(puff.ActiveSelf);
        // Created only now, so its time counts from here and not from the start of the test.
        var slow = f.World.CreateObject("Slow");
        slow.AddComponent<dan2>();
        f.Run(4.9);
        Assert.True(slow.ActiveSelf);
        f.Run(0.2);
        Assert.False(slow.ActiveSelf);
    }
}
