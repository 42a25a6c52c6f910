using System.Collections;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

/// <summary>
/// The engine's steady frame allocates nothing: a thousand behaviours that tick, hold repeating timed calls and run
/// routines (the frame benchmark's world), counted with the runtime's allocation counter of this thread.
/// </summary>
public class FrameAllocationTests
{
    /// <summary>Does what game behaviours do every frame: a tick, a repeating timed call, a routine that waits.</summary>
    public sealed class Busy : Behaviour
    {
        private readonly WaitSeconds wait = new(0.25f);
        public int Calls;
        public float Sum;

        protected internal override void OnStart()
        {
            CallRepeating(nameof(Ping), 0.5f, 0.5f);
            StartRoutine(Loop());
        }

        protected internal override void OnTick() => Sum += Time.Delta;

        /// <summary>The repeating timed call.</summary>
        public void Ping() => Calls++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Sum -= 0.001f;
                yield return wait;
            }
        }
    }

    [Fact]
    public void A_steady_frame_of_a_thousand_busy_behaviours_allocates_nothing()
    {
        using var t = TestWorlds.Create();
        var root = t.World.CreateObject("Root");
        var busy = new List<Busy>();
        for (int i = 0; i < 1000; i++) busy.Add(t.World.CreateObject($"B{i}", root.Transform).AddComponent<Busy>());
        t.Host.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(300);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        // The frames did their work: every timed call came round twice a second, from half a second on.
        Assert.All(busy, b => Assert.InRange(b.Calls, 13, 14));
    }
}
