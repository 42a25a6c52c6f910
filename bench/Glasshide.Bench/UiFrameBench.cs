using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Game;

namespace Glasshide.Bench;

/// <summary>
/// One frame of the UI showcase headless: canvas layout, hit-testing, focus and key checks and the GUI pass.
/// The steady state should allocate nothing per frame (see the Allocated column).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench : IDisposable
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new WorldOptions { ComponentAssemblies = new[] { GameAssembly.Instance } });
        if (!host.LoadScene("showcase")) throw new InvalidOperationException("the UI showcase did not load");
        // The pointer rests on a button, so hover and hit-testing run every frame.
        host.PointAt(new Vector2(160, 470));
        host.RunFrames(10);
    }

    [Benchmark]
    public void ShowcaseFrame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        host?.Dispose();
        GC.SuppressFinalize(this);
    }
}
