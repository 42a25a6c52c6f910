using System.Numerics;
using Glasshide.Engine.Core;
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
        using (var warm = new HuntPlayer(seed: 11))
        {
            foreach (var path in PoolPaths) TakeEachUnused(warm, path);
        }
        // Straight after the load no pooled object has been live yet, so each take is its first.
        using var p = new HuntPlayer(seed: 11);
        var allocating = new List<string>();
        foreach (var path in PoolPaths)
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
