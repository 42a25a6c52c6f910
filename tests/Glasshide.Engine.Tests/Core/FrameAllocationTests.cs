using System.Collections;
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Tests.Physics;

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

    /// <summary>Counts its collision entries and goes back up after each, so it lands again and again.</summary>
    public sealed class Lander : Behaviour
    {
        public int Landings;
        public Vector3 Start;

        protected internal override void OnCollisionEntry(Collision collision)
        {
            Landings++;
            Transform.Position = Start;
            GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        }
    }

    [Fact]
    public void Collision_entries_handed_to_behaviours_allocate_nothing()
    {
        using var t = TestWorlds.Create();
        Scene.Box(t.World, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var landers = new List<Lander>();
        for (int i = 0; i < 20; i++)
        {
            var start = new Vector3(i * 1.5f - 15f, 0.6f + 0.05f * i, 0f);
            var ball = Scene.Ball(t.World, $"Ball{i}", start, 0.25f);
            Scene.Body(ball);
            var lander = ball.AddComponent<Lander>();
            lander.Start = start;
            landers.Add(lander);
        }
        // The physics space's contact lists grow to their size over the first landings; after that nothing is made.
        t.Host.RunFrames(900);
        int before = landers.Sum(l => l.Landings);

        // Counted part by part: the physics library's own solve now and then regrows a list of its own (a few hundred
        // bytes to 8 KB in about one run in ten, at no fixed frame), which is not the engine's to hold at zero.
        var timings = new FrameTimings();
        t.World.Timings = timings;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunFrames(300);
        long engineBytes = GC.GetAllocatedBytesForCurrentThread() - bytes - timings.Bytes(FramePart.PhysicsSolve);

        Assert.True(landers.Sum(l => l.Landings) - before >= 100, "the balls kept landing");
        Assert.True(engineBytes == 0, $"{engineBytes} B outside the physics library's solve over {landers.Sum(l => l.Landings) - before} landings");
    }
}
