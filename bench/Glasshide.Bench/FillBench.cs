using System.Diagnostics;
using System.Globalization;
using Glasshide.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// Fragments shaded per pixel of a frame, engine against the bare loop, counted by the software renderer itself: each
/// side runs in a child process with Mesa's heads-up display recording its pixel-shader invocations every frame into a
/// folder (GALLIUM_HUD with GALLIUM_HUD_DUMP_DIR, hidden from the picture). Software GL pays for every fragment, so this
/// is the figure the fill work aims at. Prints nothing useful on a driver without that counter. <c>--without
/// PATH[,PATH]</c> switches objects off first (by path from the scene's roots), to see what each costs.
/// </summary>
internal static class FillBench
{
    private const int Measured = 60;

    public static int Run(string[] args)
    {
        int width = Args.Int(args, "--width", 1280), height = Args.Int(args, "--height", 720);
        var scenes = Args.Text(args, "--scene") is { } one ? new[] { one } : new[] { "ss", "title" };
        string without = Args.Text(args, "--without") ?? "";
        var inv = CultureInfo.InvariantCulture;
        foreach (var scene in scenes)
        {
            double? engine = Count(scene, "engine", width, height, without), bare = Count(scene, "bare", width, height, without);
            if (engine == null || bare == null)
            {
                Console.Error.WriteLine("fill: no pixel-shader counts were recorded (this needs Mesa's software renderer with its heads-up display)");
                return 2;
            }
            double pixels = width * (double)height;
            Console.WriteLine(string.Format(inv, "fill {0} {1}x{2}: engine {3:0.00} M fragments/frame ({4:0.00} per pixel), bare {5:0.00} M ({6:0.00} per pixel), ratio {7:0.000}",
                scene, width, height, engine / 1e6, engine / pixels, bare / 1e6, bare / pixels, engine / bare));
        }
        return 0;
    }

    /// <summary>The median of the last frames' pixel-shader invocations of one side, run in a child process.</summary>
    private static double? Count(string scene, string side, int width, int height, string without)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glasshide-fill-{Environment.ProcessId}-{scene}-{side}");
        Directory.CreateDirectory(dir);
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "fill-side", scene, side, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), without })
                start.ArgumentList.Add(a);
            start.Environment["GALLIUM_HUD"] = "simple,ps-invocations";
            start.Environment["GALLIUM_HUD_PERIOD"] = "0";
            start.Environment["GALLIUM_HUD_VISIBLE"] = "false";
            start.Environment["GALLIUM_HUD_DUMP_DIR"] = dir;
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            string errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.Write(errors);
                return null;
            }
            var file = Path.Combine(dir, "ps_invocations");
            if (!File.Exists(file)) return null;
            var values = File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
            if (values.Count < Measured) return null;
            return Stats.Of(values.Skip(values.Count - Measured + 5).ToList()).Median;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The child's side: the scene brought into play, then frames of the engine or of the bare loop only.</summary>
    public static int Side(string[] args)
    {
        if (args.Length < 4) return 2;
        string scene = args[0], side = args[1];
        int width = int.Parse(args[2], CultureInfo.InvariantCulture), height = int.Parse(args[3], CultureInfo.InvariantCulture);
        if (!Window.Open(width, height, "Glasshide fill bench")) return 2;
        try
        {
            using var device = new RaylibGraphicsDevice { Gpu = { KeepsMeshData = true } }; // the bare loop reads the meshes too
            using var world = Scenes.Make(device, width, height);
            if (!Scenes.LoadInPlay(world, scene)) return 2;
            if (args.Length > 4) Scenes.SwitchOff(world, args[4]);
            var input = Scenes.Input(width, height);
            for (int i = 0; i < 2; i++) world.Frame(input);
            if (side == "engine")
            {
                for (int i = 0; i < Measured; i++) world.Frame(input);
                return 0;
            }
            var cam = Glasshide.Engine.Rendering.Camera.Main(world);
            BareScene.View? view = cam == null ? null
                : new(cam.ViewMatrix, GlMath.Projection(cam.FieldOfView, width / (float)height, cam.Near, cam.Far), cam.Transform.Position,
                    cam.FieldOfView, width / (float)height, cam.Near, cam.Far);
            using var bare = new BareScene(world, t => device.TextureOf(t), cam?.Transform.Position ?? default);
            for (int i = 0; i < Measured; i++) bare.Draw(view, null, world.Environment);
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
