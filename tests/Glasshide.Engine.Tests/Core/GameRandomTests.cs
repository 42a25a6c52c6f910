using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

/// <summary>The engine's own random draws: their ranges and their sequence for a seed.</summary>
public class GameRandomTests
{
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
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
        // Same seed, same sequence.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.Equal(264704485u, new GameRandom(1).NextUInt()); // fixed across platforms and versions
    }
}
