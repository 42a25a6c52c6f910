using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Game;
using Glasshide.Game.Hunt;

namespace Glasshide.Bench;

/// <summary>
/// One headless frame of the game scene during play: every behaviour, physics, animation and the mixer, the help panel
/// dismissed and animals out. The hunter is given lives enough that the game stays in play for the whole measurement.
/// Prints the frame time (median and tail) and the bytes allocated per frame, overall and over the frames in which no
/// text changed and no shot was fired. `hunt quiet` holds fire: no casings, smoke or bullets are taken from their pools
/// then. `hunt scaling` measures quiet frames with 1, 7, 13, 25 and 49 animals out at once (copies of the scene's own),
/// twice: spread over the field, each running its own copy of its kind's route a few units from the others (a field
/// with that many animals), and stacked, every copy on the scene's own points, so that they run in packs that overlap
/// one another all the time (the worst case: the overlapping pairs, which are all reported, grow as the square).
/// `--parts` (after either) also runs the frames again with the world's own per-part timer on and prints the mean
/// microseconds of each part; the timer's marks cost a little, so the frame figures come from the run without it.
/// </summary>
public static class HuntFrameBench
{
    // Set in the child that a run pinned to one core measures in (see Run).
    private const string SingleCoreChild = "GLASSHIDE_BENCH_HUNT_CHILD";

    public static int Run(string[] args)
    {
        // Seeing one processor, the runtime waits ten times as long for a quiet spell before it compiles hot code fully
        // optimised, and in a game's frame loop (a little new code now and then) that spell never comes: the frame would
        // be measured in its slow profiling stage for good. The figures are taken in a child process told to wait as it
        // would on a machine with several cores, which is what a player's game does.
        if (Environment.ProcessorCount == 1 && Environment.GetEnvironmentVariable(SingleCoreChild) == null) return RunAsChild(args);
        bool parts = args.Contains("--parts");
        string mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "";
        if (mode == "scaling")
        {
            foreach (bool spread in new[] { true, false })
            {
                foreach (int animals in new[] { 1, 7, 13, 25, 49 })
                {
                    var (time, bytes, _, _) = Measure(firing: false, animals, frames: 3000, timings: null, spread);
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "hunt frame, quiet, {0,2} animals out, {1}: {2}, {3:0.##} B per frame",
                        animals, spread ? "spread" : "stacked", time.Format("µs", "0.0"), bytes));
                    if (parts) PrintParts(firing: false, animals, 3000, spread);
                }
            }
            return 0;
        }
        bool firing = mode != "quiet";
        var (t, overall, steady, steadyFrames) = Measure(firing, animals: 0, frames: 6000, timings: null);
        Console.WriteLine($"hunt frame (game scene in play, headless{(firing ? ", firing every 1.5 s" : ", quiet")}): {t.Format("µs", "0.0")} (mean {t.Mean:0.0})");
        Console.WriteLine($"  allocation: {overall:0.##} bytes per frame overall, {steady:0.##} bytes per frame without a text change or a shot ({steadyFrames} frames)");
        if (parts) PrintParts(firing, animals: 0, 6000);

        return 0;
    }

    private static int RunAsChild(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!);
        // Started through the dotnet host, the bench's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(HuntFrameBench).Assembly.Location);
        start.ArgumentList.Add("hunt");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[SingleCoreChild] = "1";
        start.Environment["DOTNET_TC_DelaySingleProcMultiplier"] = "1";
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    // Runs the same frames again with the per-part timer on; what the frame spends outside the world (the host loop)
    // and the timer's own marks show as the rest.
    private static void PrintParts(bool firing, int animals, int frames, bool spread = true)
    {
        var timings = new FrameTimings();
        var (t, overall, _, _) = Measure(firing, animals, frames, timings, spread);
        double sum = 0;
        long bytes = 0;
        Console.WriteLine($"  parts (mean µs per frame, bytes in all over {frames} frames; timed run: mean {t.Mean:0.0} µs):");
        foreach (var part in Enum.GetValues<FramePart>())
        {
            double us = timings.MeanMicroseconds(part);
            sum += us;
            bytes += timings.Bytes(part);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,-22} {1,7:0.00} {2,9} B", part, us, timings.Bytes(part)));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    {0,-22} {1,7:0.00} {2,9} B", "host loop and rest", t.Mean - sum, (long)Math.Round(overall * frames) - bytes));
    }

    /// <summary>Plays into the first minute, then times <paramref name="frames"/> frames; <paramref name="animals"/> above 0 puts that many out at once.</summary>
    private static (Stats Time, double Overall, double Steady, int SteadyFrames) Measure(bool firing, int animals, int frames, FrameTimings? timings, bool spread = true)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 4, ComponentAssemblies = new[] { GameAssembly.Instance } });
        if (!host.LoadScene("ss")) throw new InvalidOperationException("the game scene did not load");
        host.RunFrame();
        score.instance!.clikoklandau();
        nv.instance!.maus = 1_000_000;
        // Play into the first minute: animals out, stones thrown, and, when the measured frames fire, the rifle firing
        // at the same pace already, so that they measure play that has fired before, not the first shots of the game.
        int played = 0;
        void Play(int n)
        {
            for (int i = 0; i < n; i++, played++)
            {
                if (firing && played % 90 == 0) nv.instance!.clikban();
                host.RunFrame();
            }
        }
        for (int i = 0; i < 5; i++)
        {
            Play(400);
            Thread.Sleep(100);
        }
        if (animals > 0) ReleaseAnimals(host.World, animals, spread);
        Play(120);
        // The runtime recompiles hot code fully optimised only after a quiet spell with no new code to compile, and
        // waits ten times longer when it sees one processor (a run pinned to one core): frames and pauses until then,
        // so the figures are of the code a player's game runs after its first seconds, not of its profiling stage.
        for (int i = 0; i < 4; i++)
        {
            Thread.Sleep(1100);
            Play(120);
        }
        host.World.Timings = timings;

        var times = new double[frames];
        long steadyBytes = 0, total = 0;
        int steadyFrames = 0;
        var sw = new Stopwatch();
        var s = score.instance;
        string lastScore = s.diem!.Text, lastBest = s.diemcao!.Text, lastRound = s.round!.Text;
        for (int i = 0; i < frames; i++)
        {
            bool shot = firing && i % 90 == 0;
            if (shot) nv.instance!.clikban();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.RunFrame();
            sw.Stop();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMicroseconds;
            total += used;
            bool textChanged = !ReferenceEquals(s.diem.Text, lastScore) || !ReferenceEquals(s.diemcao.Text, lastBest) || !ReferenceEquals(s.round.Text, lastRound);
            lastScore = s.diem.Text;
            lastBest = s.diemcao.Text;
            lastRound = s.round.Text;
            if (!textChanged && !shot)
            {
                steadyBytes += used;
                steadyFrames++;
            }
        }
        return (Stats.Of(times), total / (double)frames, steadyBytes / (double)Math.Max(1, steadyFrames), steadyFrames);
    }

    /// <summary>
    /// Puts <paramref name="count"/> animals out at once: the scene's own six, then copies of them, each at a release
    /// point. Spread, each runs its own copy of its route, moved aside by its place in a grid of lanes.
    /// </summary>
    private static void ReleaseAnimals(World world, int count, bool spread)
    {
        var manager = tongthaquia.instance!;
        var pool = manager.Transform;
        int own = pool.ChildCount;
        var originals = new List<SceneObject>();
        for (int i = 0; i < own; i++) originals.Add(pool.GetChild(i).Object);
        // One animal out is the scene's own pace; more are the scene's six and copies, all running at once.
        for (int i = 0; i < own; i++) originals[i].SetActive(false);
        for (int i = 0; i < count; i++)
        {
            var animal = i < own ? originals[i] : world.Instantiate(originals[i % own], pool);
            var t = animal.GetComponent<tho>()!;
            var aside = spread ? Lane(i) : Vector3.Zero;
            if (spread && i > 0)
            {
                var route = new Transform[t.diem.Length];
                for (int k = 0; k < route.Length; k++)
                {
                    var point = world.CreateObject($"Lane{i}Point{k}");
                    point.Transform.Position = t.diem[k].Position + aside;
                    route[k] = point.Transform;
                }
                t.diem = route;
            }
            animal.Transform.Position = manager.diem[i % manager.diem.Length].Position + aside;
            animal.SetActive(true);
            t.lanchet = 1;
            t.song = true;
        }
        manager.sothura = 0;
    }

    // Lanes four units apart, seven across (the first on the scene's own route, the others to either side of it) and
    // as many deep as it takes: wider than an animal, so that two running side by side never touch.
    private static Vector3 Lane(int i)
    {
        int across = i % 7;
        float x = (across + 1) / 2 * 4f * (across % 2 == 1 ? -1f : 1f);
        return new Vector3(x, 0f, i / 7 * 4f);
    }
}
