using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

/// <summary>A child pool hands out its inactive children.</summary>
public class ChildPoolTests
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
}
