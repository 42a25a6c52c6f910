using System.Collections;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Bench;

/// <summary>A behaviour that does what game behaviours do every frame: ticks, timed calls, a routine.</summary>
public sealed class Busy : Behaviour
{
    private readonly WaitSeconds wait = new(0.25f);
    public int Calls;
    public float Acc;

    protected internal override void OnStart()
    {
        CallRepeating(nameof(Ping), 0.5f, 0.5f);
        StartRoutine(Loop());
    }

    protected internal override void OnTick()
    {
        Acc += Time.Delta;
        //Transform.Rotate(new System.Numerics.Vector3(0, 10 * Time.Delta, 0));
    }

    public void Ping() => Calls++;

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return null;
            Acc -= 0.001f;
            yield return wait;
        }
    }
}

/// <summary>One frame of a scene with 1,000 behaviours that tick, hold timed calls and run routines.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost host = null!;

    public static HeadlessHost Build(int count)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var root = host.World.CreateObject("Root");
        for (int i = 0; i < count; i++) host.World.CreateObject($"B{i}", root.Transform).AddComponent<Busy>();
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = Build(1000);
        host.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    /// <summary>Runs frames until the tiered JIT has settled on optimised code, so what is measured is the steady state.</summary>
    public static void Warm(HeadlessHost host)
    {
        for (int round = 0; round < 5; round++)
        {
            host.RunFrames(400);
            Thread.Sleep(150);
        }
    }

    /// <summary>The quick measurement printed by <c>dotnet run -c Release -- frame</c>.</summary>
    public static int Report()
    {
        using var host = Build(1000);
        Warm(host);
        const int frames = 30000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame (1000 behaviours: tick, timed calls, routines): {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame, {bytes / (double)frames:0.##} bytes per frame");
        return 0;
    }
}
