using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class TriggerEntryTests
{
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
                    yield return new object[] { m[0], m[1], thickness, fps, sides[n++ % sides.Length] };
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void A_mover_through_a_pane_gives_one_entry_on_each_side(float speed, float radius, float thickness, int fps, string trigger)
    {
        using var t = TestWorlds.Create(step: 1.0 / fps);
        var pane = Scene.Box(t.World, "Glass", new Vector3(0f, 1f, 10f), new Vector3(4f, 4f, thickness), trigger != "mover", "tuong");
        var paneLog = pane.AddComponent<EntryLog>();
        // Start off the grid of steps so the crossing falls anywhere within a frame.
        var mover = Scene.Ball(t.World, "Shot", new Vector3(0.3f, 1.2f, 0.37f), radius, trigger != "pane", "dan");
        mover.AddComponent<Flight>().Speed = speed;
        var moverLog = mover.AddComponent<EntryLog>();

        Assert.True(t.Host.RunUntil(() => mover.Position.Z > 20f, 10 * fps));
        t.Host.RunFrames(3);

        Assert.Equal(new[] { "dan" }, paneLog.Triggers.Select(c => c.Object.Tag));
        Assert.Equal(new[] { "tuong" }, moverLog.Triggers.Select(c => c.Object.Tag));
    }
}
