namespace Glasshide.Bench;

public static class Program
{
    public static int Main(string[] args) => (args.Length > 0 ? args[0] : "") switch
    {
        "animation" => AnimationBench.Run(args[1..]),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Glasshide.Bench <benchmark> [arguments]   benchmarks: animation [controllers]");
        return 2;
    }
}
