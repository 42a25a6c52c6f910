/*
 * Checks how animals are released, hit, hidden, sped up and made to throw stones. The releaser
 * brings an animal out, Hit delivers a bullet's trigger entry to it, and the animal's next frame
 * step turns the death into a credit and a change of the round. Several tests set fields such as
 * man or maus directly to reach a state without playing up to it. Because the credit is made in a
 * frame, tests run at least one frame after a hit before they read the results.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;
using Glasshide.Game.Hunt;

namespace Glasshide.Game.Tests.Hunt;

public class ReleaseAndAnimalTests
{
    private static HuntFixture Playing()
    {
        var f = new HuntFixture();
        f.Host.RunFrame();
        f.PressOk();
        return f;
    }

    /// <summary>
    /// Takes the first bullet that isn't out and activates it, so a second call picks another one.
    /// The bullet isn't moved to the animal; the entry is handed over directly.
    /// </summary>
    private static void Hit(HuntFixture f, tho animal)
    {
        // A bullet entering the animal's volume: what the trigger entry does.
        var bullet = HuntFixture.Children(f.BulletPool.Transform).First(b => !b.ActiveSelf);
        bullet.SetActive(true);
        animal.SendTriggerEntry(bullet.GetComponent<Collider>()!);
    }

    [Fact]
    public void The_first_animal_comes_out_after_four_seconds_and_every_second_death_advances_the_round()
    {
        using var f = Playing();
        f.Run(3.9);
        Assert.All(f.Animals, a => Assert.False(a.Object.ActiveSelf));
        // Together with the 3.9 s before, this crosses the four-second mark.
        f.Run(0.2);
        var first = f.Animals[0];
        Assert.True(first.Object.ActiveSelf);
        // sothura goes down by one at a release and by one at a death: 2 here, 1 after the hit, 0
        // after the second release. The second death then starts round 2 with 4.
        Assert.Equal(2, f.Releaser.sothura);
        // Only X and Z are compared, so the animal may stand at another height than the point it
        // came from.
        Assert.Contains(f.Releaser.diem, d => d.Position.X == first.Transform.Position.X && d.Position.Z == first.Transform.Position.Z);

        Hit(f, first);
        f.Host.RunFrame();
        Assert.Equal(1, f.Releaser.sothura);
        Assert.Equal(1, f.Score.man);
        f.Run(2.1);
        Assert.False(first.Object.ActiveSelf); // hidden two seconds after its death
        f.Run(3);
        Assert.True(first.Object.ActiveSelf); // the round-1 animal again, 5 s after the death
        Assert.Equal(0, f.Releaser.sothura);

        // Leaves the magazine part empty, so the 6 checked below can only come from the refill at
        // the new round.
        f.Hunter.sodan = 2;
        Hit(f, first);
        f.Host.RunFrame();
        Assert.Equal(2, f.Score.man);
        Assert.Equal(4, f.Releaser.sothura);
        Assert.Equal(6, f.Hunter.sodan);
        // Long enough for the one-second count-up of the score to finish.
        f.Run(1.2);
        Assert.Equal(100f, f.Score.mthat); // two credits of 50
        f.Run(5);
        Assert.True(f.Animals[1].Object.ActiveSelf);
    }

    [Fact]
    public void Rounds_six_and_above_release_the_last_animal_and_a_busy_animal_skips_the_release()
    {
        using var f = Playing();
        // Round 7 would be index 6, one past the last animal, so index 5 has to serve from round 6
        // on.
        f.Score.man = 7;
        f.Releaser.rathu();
        Assert.True(f.Animals[5].Object.ActiveSelf);
        // The animal is still out, yet the call uses up one of the count: 2 after the first call,
        // 1 after this one.
        f.Releaser.rathu();
        Assert.Equal(1, f.Releaser.sothura); // budget spent, nothing released
        Assert.Equal(1, f.Animals.Count(a => a.Object.ActiveSelf));
    }

    [Fact]
    public void Two_bullets_in_one_animal_credit_once()
    {
        using var f = Playing();
        f.Releaser.rathu();
        var a = f.Animals[0];
        f.Host.RunFrame();
        Hit(f, a);
        // No frame runs between the two hits, so the second meets an animal whose death hasn't
        // been credited yet. A double credit would show as 100 points and a sothura of 0.
        Hit(f, a);
        f.Run(1.5);
        Assert.Equal(50f, f.Score.mthat);
        Assert.Equal(1, f.Releaser.sothura);
    }

    /// <summary>
    /// Marks d1, d2 and d3 belong to legs 0, 1 and 2, one each, while d4 hides on both 2 and 3. The
    /// false rows pair a leg with another leg's mark or with a tag that never hides here.
    /// </summary>
    [Theory]
    [InlineData("d1", 0, true)]
    [InlineData("d1", 1, false)]
    [InlineData("d2", 1, true)]
    [InlineData("d3", 2, true)]
    [InlineData("d4", 2, true)]
    [InlineData("d4", 3, true)]
    [InlineData("d3", 3, false)]
    [InlineData("d5", 0, false)]
    public void Hiding_marks_match_the_leg(string tag, int leg, bool hides)
    {
        using var f = Playing();
        var a = f.Animals[0];
        a.Object.SetActive(true);
        f.Host.RunFrame();
        // The leg is set after the frame, so nothing that runs in it can change the value.
        a.sohientai = leg;
        var mark = f.World.CreateObject("Mark");
        mark.Tag = tag;
        a.SendTriggerEntry(mark.AddComponent<BoxCollider>());
        Assert.Equal(hides, a.tron);
    }

    [Fact]
    public void The_frame_step_takes_the_first_case_that_applies()
    {
        using var f = Playing();
        var a = f.Animals[0];
        f.Score.man = 7;
        a.Object.SetActive(true);
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.True(a.Object.GetChild(0).ActiveSelf); // running from round 6 on: the gear shows
        a.tron = true;
        f.Host.RunFrame();
        Assert.False(a.Object.GetChild(0).ActiveSelf);  // hiding: it goes
        // Two cases now apply at once, a dead animal and a hunter without lives. lanchet tells
        // which was taken, as it drops from 1 to 0 when the credit is made.
        a.song = false;
        f.Hunter.maus = 0;
        f.Host.RunFrame();
        Assert.Equal(1, a.lanchet);                    // the cheering comes first: no credit yet
        f.Hunter.maus = 3;
        f.Host.RunFrame();
        Assert.Equal(0, a.lanchet);                    // after the continue the credit is made
    }

    [Fact]
    public void Speed_by_round_and_a_first_second_at_the_initial_speed()
    {
        using var f = Playing();
        var a = f.Animals[0];
        a.Object.SetActive(true);
        f.Host.RunFrames(30);
        Assert.Equal(0f, a.speed);
        f.Run(0.6);
        Assert.Equal(1f, a.speed);
        // Up to 1.8 the animation keeps pace with the movement. Above that it stops at 2 while the
        // movement goes on to 4.
        foreach (var (round, speed, anim) in new[] { (4, 1.8f, 1.8f), (6, 2.2f, 2f), (9, 3.5f, 2f), (12, 4f, 2f) })
        {
            f.Score.man = round;
            a.checkspeed();
            Assert.Equal(speed, a.speed);
            Assert.Equal(anim, a.anim!.Speed);
        }
        // Round 0 has no speed of its own, so the 4 from round 12 stays.
        f.Score.man = 0;
        a.checkspeed();
        Assert.Equal(4f, a.speed);
        // Raises the round by one and sets its speed in the same call, here from round 0 to round
        // 1.
        a.cliklen();
        Assert.Equal(1, f.Score.man);
        Assert.Equal(1f, a.speed);
    }

    [Fact]
    public void A_throw_takes_the_first_free_stone_and_aims_it_near_the_hunter_and_an_exhausted_pool_throws_nothing()
    {
        // With a single stone the second throw is certain to find the pool exhausted.
        using var f = new HuntFixture(stones: 1);
        f.Host.RunFrame();
        f.PressOk();
        var a = f.Animals[0];
        a.Object.SetActive(true);
        a.Transform.Position = new Vector3(5, -1.2f, 20);
        f.Host.RunFrame();
        a.rada();
        var stone = f.StonePool.Transform.GetChild(0).Object;
        Assert.True(stone.ActiveSelf);
        Assert.Equal(a.taygau!.Position, stone.Transform.Position);
        // Its forward line passes the hunter's plane (z 0) at x in -2..1 and y in -1..2.5.
        var p = stone.Transform.Position;
        var dir = stone.Transform.Forward;
        // Follows the forward line to z = 0: the distance is -p.Z / dir.Z, so from z 20 with dir.Z
        // at -0.8 it is 25.
        var at = p + dir * (-p.Z / dir.Z);
        Assert.InRange(at.X, -2.001f, 1.001f);
        Assert.InRange(at.Y, -1.001f, 2.501f);
        // Across, the aim falls on whole numbers only: -2, -1, 0 or 1.
        Assert.Equal(MathF.Round(at.X), at.X, 3);
        a.rada(); // every stone is out: the sound plays, nothing is thrown
        Assert.True(stone.ActiveSelf);
        Assert.Equal(0, f.World.Guard.FailureCount);
    }
}

/// <summary>
/// OnTriggerEntry isn't public, so it is looked up by name on Behaviour and invoked on the
/// instance, which runs the animal's own version. Renaming it would still compile and fail only
/// when a test runs.
/// </summary>
internal static class TriggerTestExtensions
{
    /// <summary>Delivers a trigger entry as the physics step would.</summary>
    public static void SendTriggerEntry(this Behaviour b, Collider other) =>
        typeof(Behaviour).GetMethod("OnTriggerEntry", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(b, new object[] { other });
}
