using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Game.Hunt;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Play;

/// <summary>
/// The game scene's steady frame and its pools allocate nothing: garbage made every frame turns into collector pauses
/// a player sees as hitches. Counted with the runtime's allocation counter of this thread.
/// </summary>
public class AllocationTests
{
    private static HuntPlayer InPlay()
    {
        var p = new HuntPlayer(seed: 11);
        p.Click("/UI/HelpPanel/Card/Ok");
        // Lives enough that no stone ends the game while the frames are counted.
        p.Hunter.maus = 1_000_000;
        p.Host.RunFrames(1200);
        return p;
    }

    [Fact]
    public void Taking_from_the_pools_and_putting_back_allocates_nothing()
    {
        using var p = InPlay();
        var pools = new[] { "/Pools/Bullets", "/Pools/Stones", "/Pools/Casings", "/Pools/Smoke", "/Pools/Impacts" }
            .Select(path => p.World.Content.FindByPath(path)!.Transform).ToArray();
        void TakeAndReturn(Transform pool)
        {
            var o = ChildPool.FirstInactive(pool);
            if (o == null) return;
            o.Transform.SetPositionAndRotation(new Vector3(0, 1, 8), Quaternion.Identity);
            o.SetActive(true);
            o.SetActive(false);
        }
        foreach (var pool in pools) TakeAndReturn(pool);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) TakeAndReturn(pools[i % pools.Length]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static readonly string[] PoolPaths = { "/Pools/Bullets", "/Pools/Stones", "/Pools/Casings", "/Pools/Smoke", "/Pools/Impacts" };

    /// <summary>The release manager, whose inactive children are the animals it lets out.</summary>
    private const string ReleaserPath = "/Releaser";

    /// <summary>Takes every inactive object of the pool and puts it back; the bytes that took.</summary>
    private static long TakeEachUnused(HuntPlayer p, string path)
    {
        var pool = p.World.Content.FindByPath(path)!.Transform;
        var stock = new List<SceneObject>();
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var o = pool.GetChild(i).Object;
            if (!o.ActiveSelf) stock.Add(o);
        }
        Assert.NotEmpty(stock);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in stock)
        {
            o.Transform.SetPositionAndRotation(new Vector3(0, 1, 8), Quaternion.Identity);
            o.SetActive(true);
            o.SetActive(false);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_first_take_of_every_pooled_object_allocates_nothing()
    {
        // Each take's code runs once in another world first: what is counted is what the world makes for its objects.
        // The release manager's animals are taken and put back the same way.
        var paths = PoolPaths.Append(ReleaserPath).ToArray();
        using (var warm = new HuntPlayer(seed: 11))
        {
            foreach (var path in paths) TakeEachUnused(warm, path);
        }
        // Straight after the load no pooled object has been live yet, so each take is its first.
        using var p = new HuntPlayer(seed: 11);
        var allocating = new List<string>();
        foreach (var path in paths)
        {
            long used = TakeEachUnused(p, path);
            if (used != 0) allocating.Add($"{path}: {used} B");
        }
        Assert.Empty(allocating);
    }

    [Fact]
    public void A_steady_frame_in_play_allocates_nothing()
    {
        using var p = InPlay();
        var s = score.instance!;
        var allocating = new List<(long Frame, long Bytes)>();
        for (int i = 0; i < 600; i++)
        {
            string shown = s.diem!.Text;
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Host.RunFrame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // A new score text is made when the score changes (an animal down); every other frame makes nothing.
            if (used > 0 && ReferenceEquals(shown, s.diem.Text)) allocating.Add((p.Host.Frames, used));
        }
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join(", ", allocating.Take(10).Select(a => $"{a.Frame}: {a.Bytes} B")));
    }

    /// <summary>
    /// Shoots the animal that is out until it is down, lets its credit count up and raises the round (the score, best
    /// and round texts, the round banner, the points); the bytes the frames of all that took.
    /// </summary>
    private static long HuntOnce(HuntPlayer p)
    {
        tho? Alive() => p.Animals.FirstOrDefault(a => a.Object.ActiveSelf && a.song && a.lanchet > 0);
        Assert.True(p.Host.TryRunUntil(() => Alive() != null, 60 * 30), "an animal came out");
        var target = Alive()!;
        long used = 0;
        int shots = 0;
        for (int i = 0; i < 60 * 60 && target.lanchet > 0; i++)
        {
            var aim = p.Lead(target);
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool aimed = p.AimStep(aim);
            if (aimed && p.Hunter.bt!.Interactable)
            {
                p.Host.Tap(Key.Space);
                shots++;
            }
            used += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        p.StopAiming();
        Assert.True(target.lanchet == 0, "the animal was shot down and credited");
        Assert.True(shots > 0);
        float credited = p.Score.mthat;
        long rest = GC.GetAllocatedBytesForCurrentThread();
        // The count-up runs for a second; then a new round.
        p.Host.RunFrames(75);
        p.Score.man++;
        p.Host.RunFrames(10);
        used += GC.GetAllocatedBytesForCurrentThread() - rest;
        Assert.True(p.Score.mthat >= credited + 49.5f, "the credit counted up");
        return used;
    }

    [Fact]
    public void Firing_a_kill_its_credit_and_a_new_round_allocate_nothing_once_each_has_happened()
    {
        using var p = InPlay();
        // The first time round, code runs for the first time and lists grow to their size.
        HuntOnce(p);
        HuntOnce(p);
        var s = p.Score;
        string shownScore = s.diem!.Text, round = s.round!.Text;
        long used = HuntOnce(p);
        Assert.NotEqual(shownScore, s.diem.Text);
        Assert.NotEqual(round, s.round.Text);
        Assert.Equal(0, used);
    }

    [Fact]
    public void Firing_at_the_rifle_s_pace_allocates_nothing_once_the_casings_have_piled_up_before()
    {
        // Casings land on the ground and on one another, and go back to their pool while others still lie there: the
        // physics space's contacts, links and islands reach new highs long after the first shots. Counted after the
        // first minute of such play, over as long again.
        using var p = InPlay();
        var s = p.Score;
        for (int i = 0; i < 3000; i++)
        {
            if (i % 90 == 0) p.Hunter.clikban();
            p.Host.RunFrame();
        }
        var allocating = new List<(long Frame, long Bytes)>();
        for (int i = 0; i < 4500; i++)
        {
            if (i % 90 == 0) p.Hunter.clikban();
            string shown = s.diem!.Text, round = s.round!.Text;
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Host.RunFrame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // A new score or round text is made when it changes; every other frame makes nothing.
            if (used > 0 && ReferenceEquals(shown, s.diem.Text) && ReferenceEquals(round, s.round.Text)) allocating.Add((p.Host.Frames, used));
        }
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join(", ", allocating.Take(10).Select(a => $"{a.Frame}: {a.Bytes} B")));
    }

    [Fact]
    public void Three_hundred_frames_of_play_allocate_not_a_byte_in_all()
    {
        using var p = InPlay();
        var s = score.instance!;
        string shownScore = s.diem!.Text, best = s.diemcao!.Text, round = s.round!.Text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Host.RunFrames(300);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        // Nobody fires, so no text has reason to change: the whole run is the steady frame, animals and stones included.
        Assert.Same(shownScore, s.diem.Text);
        Assert.Same(best, s.diemcao.Text);
        Assert.Same(round, s.round.Text);
        Assert.NotNull(p.AnimalOut);
        Assert.Equal(0, used);
    }
}
