using System.Diagnostics;
using System.Globalization;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Raylib;
using Glasshide.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// Render cost of a scene through the whole engine frame against a careful bare Raylib-cs loop drawing the same
/// meshes with the same shaders (see <see cref="BareScene"/>), alternating in one window so both see the same machine.
/// Prints the frame times (median and tail), their ratio and the engine's managed allocation per steady frame.
/// <c>--scene all</c> runs every scene of the content folder in turn; <c>--without PATH[,PATH]</c> switches objects off first;
/// <c>--render-scale PERCENT</c> draws the engine's 3D view at that share of the window (the bare loop stays at full size).
/// </summary>
internal static class RenderBench
{
    public static int Run(string[] args)
    {
        int frames = Args.Int(args, "--frames", 120), rounds = Args.Int(args, "--rounds", 5);
        int width = Args.Int(args, "--width", 1280), height = Args.Int(args, "--height", 720);
        string scene = Args.Text(args, "--scene") ?? "showcase";
        without = Args.Text(args, "--without");
        renderScale = Args.Int(args, "--render-scale", 100) / 100f;
        if (!Window.Open(width, height, "Glasshide render bench")) return 2;
        try
        {
            var scenes = scene == "all" ? Scenes.All() : new[] { scene };
            foreach (var s in scenes)
            {
                if (Measure(s, frames, rounds, width, height) != 0) return 2;
            }
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static string? without;
    private static float renderScale = 1f;

    private static int Measure(string scene, int frames, int rounds, int width, int height)
    {
        // The bare loop uploads the same meshes itself, from the arrays the engine would let go after its own upload.
        using var device = new RaylibGraphicsDevice { Gpu = { KeepsMeshData = true } };
        using var world = Scenes.Make(device, width, height);
        if (!Scenes.LoadInPlay(world, scene)) return 2;
        if (without != null) Scenes.SwitchOff(world, without);
        world.Rendering.RenderScale = renderScale;
        var input = Scenes.Input(width, height);

        var cam = Camera.Main(world);
        static BareScene.View ViewOf(Camera c, int w, int h) =>
            new(c.ViewMatrix, GlMath.Projection(c.FieldOfView, w / (float)h, c.Near, c.Far), c.Transform.Position, c.FieldOfView, w / (float)h, c.Near, c.Far);
        BareScene.View? screenView = cam != null ? ViewOf(cam, width, height) : null;
        // A camera drawing into an image (the showcase's monitor) is drawn by the bare loop too, into a target of its size.
        (BareScene.View, RenderTexture2D)? offscreen = null;
        foreach (var c in world.Rendering.Cameras)
        {
            if (c.TargetImage is not { } image) continue;
            offscreen = (ViewOf(c, image.Width, image.Height), device.Gpu.RenderImage(image));
            break;
        }

        using var bare = new BareScene(world, t => device.TextureOf(t), cam?.Transform.Position ?? default);
        void BareFrame() => bare.Draw(screenView, offscreen, world.Environment);
        for (int i = 0; i < 30; i++) BareFrame();

        // Sized up front, so that keeping the timings allocates nothing inside the measured frames.
        var bareTimes = new List<double>(rounds * frames);
        var engineTimes = new List<double>(rounds * frames);
        long allocated = 0;
        var sw = new Stopwatch();
        // Processor time of the whole process (the renderer's worker threads included) moves less with the machine's load than the clock does.
        var self = Process.GetCurrentProcess();
        TimeSpan bareCpu = TimeSpan.Zero, engineCpu = TimeSpan.Zero;
        for (int r = 0; r < rounds; r++)
        {
            self.Refresh();
            var cpu = self.TotalProcessorTime;
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                BareFrame();
                bareTimes.Add(sw.Elapsed.TotalMilliseconds);
            }
            self.Refresh();
            bareCpu += self.TotalProcessorTime - cpu;
            cpu = self.TotalProcessorTime;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                world.Frame(input);
                engineTimes.Add(sw.Elapsed.TotalMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            self.Refresh();
            engineCpu += self.TotalProcessorTime - cpu;
        }
        int measured = rounds * frames;

        var b = Stats.Of(bareTimes);
        var e = Stats.Of(engineTimes);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "render {0} {1}x{2}{5}, {3} rounds of {4} frames each, alternating", scene, width, height, rounds, frames,
            renderScale < 1 ? $", engine at render scale {renderScale * 100:0} %" : ""));
        double bareCpuMs = bareCpu.TotalMilliseconds / measured, engineCpuMs = engineCpu.TotalMilliseconds / measured;
        Console.WriteLine(string.Format(inv, "  bare   : {0} ({1:0} fps); processor {2:0.00} ms/frame; {3} triangles",
            b.Format("ms"), 1000 / b.Median, bareCpuMs, bare.Triangles * (offscreen != null ? 2 : 1)));
        Console.WriteLine(string.Format(inv, "  engine : {0} ({1:0} fps); processor {2:0.00} ms/frame; {3} triangles incl. particles and shadows",
            e.Format("ms"), 1000 / e.Median, engineCpuMs, device.LastTriangles));
        Console.WriteLine(string.Format(inv, "  ratio  : {0:0.000} (engine / bare, medians), {1:0.000} in processor time; engine allocation {2:0.0} bytes/frame",
            e.Median / b.Median, engineCpuMs / bareCpuMs, allocated / (double)measured));
        return 0;
    }
}

/// <summary>The window the drawing benchmarks share.</summary>
internal static class Window
{
    public static bool Open(int width, int height, string title)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("no display; run it under xvfb-run -a -s \"-screen 0 2560x1440x24\"");
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) return false;
        RL.SetTargetFPS(0);
        RL.SetExitKey(KeyboardKey.Null);
        return true;
    }
}

/// <summary>Worlds of the real content for the drawing benchmarks, brought to where a player would see them.</summary>
internal static class Scenes
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string[] All() =>
        Directory.GetFiles(Path.Combine(ContentRoot, "scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();

    public static World Make(RaylibGraphicsDevice device, int width, int height, bool backgroundLoads = false)
    {
        var world = new World(new WorldOptions
        {
            LoadScenesInBackground = backgroundLoads,
            // As the program does: a switch's frame pays the collection that follows a load.
            CompactAfterLoad = true,
            Graphics = device,
            Seed = 1,
            ContentRoot = ContentRoot,
            ComponentAssemblies = new[] { Glasshide.Game.GameAssembly.Instance },
            WindowWidth = width,
            WindowHeight = height,
        });
        device.Attach(world);
        return world;
    }

    public static InputFrame Input(int width, int height) => new() { RealDelta = 1.0 / 60.0, WindowWidth = width, WindowHeight = height };

    /// <summary>Switches off the objects at the comma-separated paths (from the scene's roots).</summary>
    public static void SwitchOff(World world, string paths)
    {
        foreach (var path in paths.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var o = world.Content.FindByPath(path) ?? throw new ArgumentException($"no object at {path}");
            o.SetActive(false);
        }
    }

    /// <summary>Loads the scene and runs it for a second; the game scene is played on past its help panel until animals are out.</summary>
    public static bool LoadInPlay(World world, string scene)
    {
        if (!world.LoadSceneNow(scene)) return false;
        var input = Input(world.Screen.PixelWidth, world.Screen.PixelHeight);
        for (int i = 0; i < 60; i++) world.Frame(input);
        if (scene == "ss" && Glasshide.Game.Hunt.score.instance is { IsDestroyed: false } game)
        {
            game.clikoklandau();
            for (int i = 0; i < 600; i++) world.Frame(input);
        }
        return true;
    }
}
