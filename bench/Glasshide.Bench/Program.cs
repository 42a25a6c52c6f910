using BenchmarkDotNet.Running;

namespace Glasshide.Bench;

/// <summary>
/// Benchmarks. `dotnet run -c Release --project bench/Glasshide.Bench -- NAME [arguments]` prints a quick
/// figure for NAME (all of them when no name is given); `-- bdn [filter]` runs the BenchmarkDotNet suites.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Quick = new()
    {
        ["frame"] = _ => FrameBench.Report(),
        ["animation"] = AnimationBench.Run,
        ["audio"] = _ => AudioMixBench.Run(),
        ["physics"] = _ => { PhysicsBench.Report(); return 0; },
        ["render"] = RenderBench.Run,
        ["hunt"] = HuntFrameBench.Run,
        ["check"] = CheckBench.Run,
        ["fill"] = FillBench.Run,
        ["switch"] = SwitchBench.Run,
        ["startup"] = StartupBench.Run,
        ["shot"] = ShotBench.Run,
        ["heap"] = HeapBench.Run,
    };

    // Parts of a benchmark that run in a child process of their own.
    private static readonly Dictionary<string, Func<string[], int>> Children = new()
    {
        ["fill-side"] = FillBench.Side,
        ["bare-start"] = StartupBench.BareStart,
        ["record-play"] = StartupBench.RecordPlayTo,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        if (args.Length == 0)
        {
            foreach (var run in Quick.Values)
            {
                if (run(Array.Empty<string>()) != 0) return 1;
            }
            return 0;
        }
        if (Children.TryGetValue(args[0], out var child)) return child(args[1..]);
        if (!Quick.TryGetValue(args[0], out var chosen))
        {
            Console.Error.WriteLine($"usage: Glasshide.Bench <benchmark> [arguments] | bdn [filter]; benchmarks: {string.Join(", ", Quick.Keys)}");
            return 2;
        }
        return chosen(args[1..]);
    }
}
