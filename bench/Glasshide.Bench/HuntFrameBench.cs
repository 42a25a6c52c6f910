using System.Diagnostics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Game;
using Glasshide.Game.Hunt;

namespace Glasshide.Bench;

/// <summary>
/// One headless frame of the game scene during play: every behaviour, physics, animation and the mixer, the
/// help panel dismissed and animals out. Prints time per frame and bytes allocated per frame, overall and over
/// the frames in which no text changed. `hunt quiet` holds fire during the measurement: no casings, smoke or
/// bullets are taken from their pools then.
/// </summary>
public static class HuntFrameBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 4, ComponentAssemblies = new[] { GameAssembly.Instance } });
        if (!host.LoadScene("ss")) throw new InvalidOperationException("the game scene did not load");
        host.RunFrame();
        score.instance!.clikoklandau();
        // Play into the first minute: animals out, stones thrown, the rifle firing now and then.
        for (int i = 0; i < 5; i++)
        {
            host.RunFrames(400);
            Thread.Sleep(150);
        }
        const int frames = 6000;
        long quietBytes = 0;
        int quietFrames = 0;
        var sw = new Stopwatch();
        long total = 0;
        string lastScore = score.instance.diem!.Text, lastBest = score.instance.diemcao!.Text, lastRound = score.instance.round!.Text;
        for (int i = 0; i < frames; i++)
        {
            bool firing = args.Length == 0 || args[0] != "quiet";
            if (firing && i % 90 == 0) nv.instance!.clikban();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.RunFrame();
            sw.Stop();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            var s = score.instance;
            bool textChanged = !ReferenceEquals(s.diem!.Text, lastScore) || !ReferenceEquals(s.diemcao!.Text, lastBest) || !ReferenceEquals(s.round!.Text, lastRound);
            lastScore = s.diem.Text;
            lastBest = s.diemcao.Text;
            lastRound = s.round.Text;
            if (!textChanged && i % 90 != 0)
            {
                quietBytes += used;
                quietFrames++;
            }
        }
        Console.WriteLine($"hunt frame (game scene in play, headless): {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs per frame; " +
            $"{total / (double)frames:0.##} bytes per frame overall, {quietBytes / (double)Math.Max(1, quietFrames):0.##} bytes per frame without a text change or a shot ({quietFrames} frames)");
        return 0;
    }
}
