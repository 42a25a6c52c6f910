using System.Diagnostics;
using System.Globalization;
using Glasshide.Engine.Raylib;
using Glasshide.Game.Title;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// The title → game switch as a player meets it, in a fresh process and a real window: the title runs for a few
/// seconds at 60 frames a second, Play is pressed, and every frame's work is timed until the game scene has run for
/// two seconds. Prints the longest frames after the press, how many took over 100 ms, and how long the game took to
/// appear. (Frames are paced by sleeping, so each timing is the frame's own work.)
/// </summary>
internal static class SwitchBench
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        int width = Args.Int(args, "--width", 1280), height = Args.Int(args, "--height", 720);
        double titleSeconds = Args.Int(args, "--title-ms", 3000) / 1000.0;
        if (!Window.Open(width, height, "Glasshide switch bench")) return 2;
        try
        {
            using var device = new RaylibGraphicsDevice();
            // As in a player's window: the next scene is read in the background while the title goes on.
            using var world = Scenes.Make(device, width, height, backgroundLoads: true);
            var sw = Stopwatch.StartNew();
            if (!world.LoadSceneNow("title")) return 2;
            var input = Scenes.Input(width, height);
            var times = new List<double>();
            double step = FrameSeconds;
            var collections = new List<int>();
            void Frame()
            {
                input.RealDelta = step;
                int gen2 = GC.CollectionCount(2);
                var t = Stopwatch.StartNew();
                world.Frame(input);
                double work = t.Elapsed.TotalSeconds;
                times.Add(work * 1000);
                collections.Add(GC.CollectionCount(2) - gen2);
                if (work < FrameSeconds) Thread.Sleep(TimeSpan.FromSeconds(FrameSeconds - work));
                step = Math.Max(work, FrameSeconds);
            }
            while (sw.Elapsed.TotalSeconds < titleSeconds) Frame();
            var titleFrames = Stats.Of(times);
            times.Clear();
            collections.Clear();
            var press = Stopwatch.StartNew();
            world.FindFirst<moivao>()!.clikvaogame();
            double? appeared = null;
            int firstGameFrame = -1;
            int gameFrames = 0;
            while (gameFrames < 120 && press.Elapsed.TotalSeconds < 30)
            {
                Frame();
                if (world.SceneName == "ss" && !world.SceneLoadPending)
                {
                    if (appeared == null) firstGameFrame = times.Count;
                    appeared ??= press.Elapsed.TotalSeconds;
                    gameFrames++;
                }
            }
            var after = Stats.Of(times);
            var slow = times.Select((t, i) => (t, i)).Where(x => x.t > 50).Select(x => $"#{x.i}: {x.t:0} ms" + (collections[x.i] > 0 ? " (a full collection)" : ""));
            var longest = times.OrderDescending().Take(3).Select(t => t.ToString("0", CultureInfo.InvariantCulture) + " ms");
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "switch title → ss, {0}x{1}: title frames {2}", width, height, titleFrames.Format("ms", "0.0")));
            Console.WriteLine(string.Format(inv, "  after Play: longest frames {0}; {1} frames over 100 ms; game on screen {2:0.000} s after the press; {3}",
                string.Join(", ", longest), times.Count(t => t > 100), appeared ?? double.NaN, after.Format("ms", "0.0")));
            Console.WriteLine($"  frames over 50 ms, counted from the press: {string.Join(", ", slow)}; the game scene from frame #{firstGameFrame}");
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
