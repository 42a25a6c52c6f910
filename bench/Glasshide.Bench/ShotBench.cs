using Glasshide.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// A screenshot of a scene in the state the drawing benchmarks measure (fixed seed and steps, the game scene in play),
/// for comparing pictures before and after a drawing change: <c>shot --scene ss --out ss.png [--width W --height H]
/// [--without PATH,...]</c>.
/// </summary>
internal static class ShotBench
{
    public static int Run(string[] args)
    {
        int width = Args.Int(args, "--width", 1280), height = Args.Int(args, "--height", 720);
        string scene = Args.Text(args, "--scene") ?? "ss";
        string output = Path.GetFullPath(Args.Text(args, "--out") ?? scene + ".png");
        if (!Window.Open(width, height, "Glasshide shot")) return 2;
        try
        {
            using var device = new RaylibGraphicsDevice();
            using var world = Scenes.Make(device, width, height);
            if (!Scenes.LoadInPlay(world, scene)) return 2;
            if (Args.Text(args, "--without") is { } without) Scenes.SwitchOff(world, without);
            var input = Scenes.Input(width, height);
            using (var file = File.Create(output))
            {
                device.RequestScreenshot(world.Clock.Frame + 2, file);
                for (int i = 0; i < 3; i++) world.Frame(input);
            }
            Console.WriteLine(device.ScreenshotsWritten > 0 ? $"wrote {output}" : $"no screenshot: {device.ScreenshotError}");
            return device.ScreenshotsWritten > 0 ? 0 : 2;
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
