/*
 * Builds a walled yard of falling bodies, a turning paddle, trigger zones and fast small movers,
 * and times how long the engine takes to step it. Build makes the whole scene, and its two
 * behaviours keep it in motion so that later steps still have contacts and trigger crossings to
 * handle. BenchmarkDotNet runs Setup, Step and Cleanup for both values of Deterministic, while
 * Report does its own timing over both modes. Either way the scene is run for a while before
 * measurement, so the initial drop is not what gets timed.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Physics;

namespace Glasshide.Bench;

/// <summary>Turns its object about the vertical at a steady rate (a paddle that keeps the bodies moving).</summary>
public sealed class Stirrer : Behaviour
{
    public float DegreesPerSecond = 40f;

    protected internal override void OnTick() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.Delta, 0f), Space.World);
}

/// <summary>Flies back and forth along its forward axis between two depths, like a bullet crossing the yard.</summary>
public sealed class Shuttle : Behaviour
{
    public float Speed = 25f;
    public float Reach = 9f;

    /// <summary>
    /// Turning happens after the move, so a mover can end a tick slightly past Reach. The next
    /// tick, if equally long, brings it back inside; a shorter one could leave it outside and turn
    /// it round again.
    /// </summary>
    protected internal override void OnTick()
    {
        Transform.Translate(new Vector3(0f, 0f, Speed * Time.Delta));
        if (MathF.Abs(Transform.Position.Z) > Reach) Transform.Rotate(new Vector3(0f, 180f, 0f), Space.World);
    }
}

/// <summary>
/// One physics step of a yard with 50 bodies kept moving by a kinematic paddle, 20 trigger volumes and 10 small
/// swept movers crossing them at 25 units/s.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private HeadlessHost host = null!;

    [Params(true, false)]
    public bool Deterministic { get; set; }

    public static HeadlessHost Build(bool deterministic)
    {
        // One frame is one physics step.
        var host = new HeadlessHost(new WorldOptions { Seed = 1 }, Clock.PhysicsStep);
        var w = host.World;
        w.Physics.Deterministic = deterministic;
        // Ground spans y -1 to 0, so its top is at 0. The walls' inner faces lie 11.5 from the
        // centre, which leaves room for the paddle, whose ends sweep a circle of radius about 10.
        Box(w, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f));
        Box(w, "North", new Vector3(0f, 1f, 12f), new Vector3(24f, 2f, 1f));
        Box(w, "South", new Vector3(0f, 1f, -12f), new Vector3(24f, 2f, 1f));
        Box(w, "East", new Vector3(12f, 1f, 0f), new Vector3(1f, 2f, 24f));
        Box(w, "West", new Vector3(-12f, 1f, 0f), new Vector3(1f, 2f, 24f));

        var paddle = Box(w, "Paddle", new Vector3(0f, 0.6f, 0f), new Vector3(20f, 1f, 0.4f));
        paddle.AddComponent<RigidBody>().IsKinematic = true;
        paddle.AddComponent<Stirrer>();

        // The fixed seed gives both modes the same starting layout.
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Heights climb by 0.3 per body, from 1 to 15.7, so the bodies rain down over time
            // instead of starting in one layer.
            var at = new Vector3(random.NextSingle() * 18f - 9f, 1f + i * 0.3f, random.NextSingle() * 18f - 9f);
            var o = w.CreateObject($"Body{i}");
            o.Transform.Position = at;
            if (i % 2 == 0) o.AddComponent<SphereCollider>().Radius = 0.4f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.7f, 0.7f);
            o.AddComponent<RigidBody>().Mass = 2f;
        }

        for (int i = 0; i < 20; i++)
        {
            // Five columns at x -8 to 8 and four rows at z -6 to 6; i = 7 gives (0, 1, -2). Each
            // zone is only 0.05 thick along z, the direction the shots fly.
            var at = new Vector3((i % 5) * 4f - 8f, 1f, (i / 5) * 4f - 6f);
            Box(w, $"Zone{i}", at, new Vector3(1.5f, 2f, 0.05f), trigger: true);
        }

        for (int i = 0; i < 10; i++)
        {
            var o = w.CreateObject($"Shot{i}");
            o.Transform.Position = new Vector3(i * 1.7f - 8f, 1.2f, -8f + i);
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 0.05f;
            c.IsTrigger = true;
            o.AddComponent<Shuttle>();
        }
        return host;
    }

    private static SceneObject Box(World w, string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = Build(Deterministic);
        host.RunFrames(300);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.RunFrame();

    /// <summary>The quick measurement printed by <c>dotnet run -c Release -- physics</c>.</summary>
    public static void Report()
    {
        const int steps = 20000;
        foreach (bool deterministic in new[] { true, false })
        {
            using var host = Build(deterministic);
            FrameBench.Warm(host);
            // Holds the starting count here and becomes the difference after the run, so entries
            // from warming up are left out.
            long entries = host.World.Physics.TriggerEntriesBegun;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.RunFrames(steps);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            entries = host.World.Physics.TriggerEntriesBegun - entries;
            // Entries are divided by simulated seconds (steps times the step length), not by
            // elapsed time, so the rate does not depend on the machine's speed.
            Console.WriteLine(
                $"physics ({(deterministic ? "deterministic" : "threaded")}; 50 bodies, 20 triggers, 10 swept movers): " +
                $"{sw.Elapsed.TotalMilliseconds * 1000 / steps:0.0} µs per step, {bytes / (double)steps:0.##} bytes per step " +
                $"(this thread), {entries / (steps * (double)Clock.PhysicsStep):0} trigger entries per second");
        }
    }
}
