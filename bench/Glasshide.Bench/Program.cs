using BenchmarkDotNet.Running;

namespace Glasshide.Bench;

/// <summary>
/// Benchmarks. `dotnet run -c Release --project bench/Glasshide.Bench -- NAME` prints a quick figure for NAME;
/// `-- bdn [filter]` runs the BenchmarkDotNet suites for a careful measurement.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action> Quick = new()
    {
        ["frame"] = FrameBench.Report,
        ["physics"] = PhysicsBench.Report,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        var names = args.Length == 0 ? Quick.Keys.ToArray() : args;
        foreach (var n in names)
        {
            if (!Quick.TryGetValue(n, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{n}'; known: {string.Join(", ", Quick.Keys)}, bdn");
                return 2;
            }
            run();
        }
        return 0;
    }
}
