namespace Glasshide.Bench;

/// <summary>Runs one named benchmark: <c>dotnet run -c Release --project bench/Glasshide.Bench -- NAME</c>.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["audio"] = AudioMixBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 1 && Benchmarks.TryGetValue(args[0], out var run)) return run();
        Console.Error.WriteLine($"usage: Glasshide.Bench NAME, where NAME is one of: {string.Join(", ", Benchmarks.Keys.Order())}");
        return 2;
    }
}
