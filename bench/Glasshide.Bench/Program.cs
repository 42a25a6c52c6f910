namespace Glasshide.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        Console.Error.WriteLine("usage: Glasshide.Bench render [--frames N] [--rounds N] [--width W] [--height H]");
        Console.Error.WriteLine("  render: the showcase scene through the engine against a bare Raylib-cs loop drawing the same meshes");
        Console.Error.WriteLine("          with the same shader, in one window (run under xvfb-run where there is no display).");
        return args.Length == 0 ? 0 : 2;
    }
}
