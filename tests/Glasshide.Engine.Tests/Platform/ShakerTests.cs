/*
 * Tests that a shake displaces its object and then restores the local pose exactly, even when a
 * second shake starts during the first.
 */
using System.Numerics;
using Glasshide.Engine.Platform;

namespace Glasshide.Engine.Tests.Platform;

public class ShakerTests
{
    [Fact]
    public void A_shake_moves_the_object_and_puts_it_back_exactly_and_a_new_shake_restarts_from_rest()
    {
        using var t = TestWorlds.Create(step: 0.02);
        var o = t.World.CreateObject("Camera");
        o.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var shaker = o.AddComponent<Shaker>();
        t.Host.RunFrame();
        Assert.Same(shaker, Shaker.Instance);
        shaker.Shake();
        t.Host.RunFrames(5);
        Assert.NotEqual(new Vector3(0, 1.5f, 0), o.Transform.LocalPosition);
        shaker.Shake(); // mid-shake: the rest pose stays the original one
        // This is 0.8 seconds at the chosen step, enough for the restarted shake to end; the
        // comparisons below allow no tolerance.
        t.Host.RunFrames(40);
        Assert.False(shaker.IsShaking);
        Assert.Equal(new Vector3(0, 1.5f, 0), o.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, o.Transform.LocalRotation);
    }
}
