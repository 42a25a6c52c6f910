using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Raylib;
using Glasshide.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// Render cost of the showcase scene through the whole engine frame against a bare Raylib-cs loop drawing the same
/// meshes with the same shaders, alternating in one window so both see the same machine. Prints the median frame
/// times, their ratio and the engine's managed allocation per steady frame.
/// </summary>
internal static class RenderBench
{
    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 120), rounds = Option(args, "--rounds", 5);
        int width = Option(args, "--width", 1280), height = Option(args, "--height", 720);
        int sceneAt = Array.IndexOf(args, "--scene");
        if (sceneAt >= 0 && sceneAt + 1 < args.Length) scene = args[sceneAt + 1];
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render bench: no display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "Glasshide render bench");
        if (!RL.IsWindowReady()) return 2;
        try
        {
            RL.SetTargetFPS(0);
            RL.SetExitKey(KeyboardKey.Null);
            return Measure(frames, rounds, width, height);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static string scene = "showcase";

    private static int Measure(int frames, int rounds, int width, int height)
    {
        using var device = new RaylibGraphicsDevice();
        using var world = new World(new WorldOptions
        {
            Graphics = device,
            Seed = 1,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            ComponentAssemblies = new[] { Glasshide.Game.GameAssembly.Instance },
            WindowWidth = width,
            WindowHeight = height,
        });
        device.Attach(world);
        if (!world.LoadSceneNow(scene)) return 2;
        var input = new InputFrame { RealDelta = 1.0 / 60.0, WindowWidth = width, WindowHeight = height };
        for (int i = 0; i < 60; i++) world.Frame(input);
        // The game scene opens behind its help panel: play on past it until animals are out.
        if (Glasshide.Game.Hunt.score.instance is { IsDestroyed: false } game)
        {
            game.clikoklandau();
            for (int i = 0; i < 600; i++) world.Frame(input);
        }

        var cam = Camera.Main(world)!;
        BareScene.View ViewOf(Camera c, int w, int h) =>
            new(c.ViewMatrix, GlMath.Projection(c.FieldOfView, w / (float)h, c.Near, c.Far), c.Transform.Position);
        var screenView = ViewOf(cam, width, height);
        // A camera drawing into an image (the showcase's monitor) is drawn by the bare loop too, into a target of its size.
        (BareScene.View, RenderTexture2D)? offscreen = null;
        foreach (var c in world.Rendering.Cameras)
        {
            if (c.TargetImage is not { } image) continue;
            offscreen = (ViewOf(c, image.Width, image.Height), device.Gpu.RenderImage(image));
            break;
        }
        Light? sun = null, point = null;
        foreach (var l in world.Rendering.Lights)
        {
            if (l.Kind == LightKind.Directional) sun ??= l;
            else point ??= l;
        }
        var sunColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        var sunDir = sun?.Transform.Forward ?? -Vector3.UnitY;
        var pointPos = point != null ? new Vector4(point.Transform.Position, point.Range) : Vector4.Zero;
        var pointColor = point != null ? new Vector3(point.Color.R, point.Color.G, point.Color.B) * point.Intensity : Vector3.Zero;

        using var bare = new BareScene(world, t => device.TextureOf(t));
        void BareFrame() => bare.Draw(screenView, offscreen, world.Environment, sunDir, sunColor, pointPos, pointColor);
        for (int i = 0; i < 30; i++) BareFrame();

        // Sized up front, so that keeping the timings allocates nothing inside the measured frames.
        var bareTimes = new List<double>(rounds * frames);
        var engineTimes = new List<double>(rounds * frames);
        long allocated = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                BareFrame();
                bareTimes.Add(sw.Elapsed.TotalMilliseconds);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                world.Frame(input);
                engineTimes.Add(sw.Elapsed.TotalMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        double bareMs = Median(bareTimes), engineMs = Median(engineTimes);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "{0} {1}x{2}, {3} rounds of {4} frames each", scene, width, height, rounds, frames));
        Console.WriteLine(string.Format(inv, "bare   : {0,7:0.00} ms/frame (median), {1} triangles", bareMs, bare.Triangles * (offscreen != null ? 2 : 1)));
        Console.WriteLine(string.Format(inv, "engine : {0,7:0.00} ms/frame (median), {1} triangles incl. particles and shadows", engineMs, device.LastTriangles));
        Console.WriteLine(string.Format(inv, "ratio  : {0:0.000} (engine / bare)", engineMs / bareMs));
        Console.WriteLine(string.Format(inv, "engine managed allocation: {0:0.0} bytes/frame", allocated / (double)(rounds * frames)));
        return 0;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
