using System.Diagnostics;
using System.Globalization;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Game;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// The player's waits and the program's memory, measured on the real program (its Release build, which must be built
/// first: <c>dotnet build -c Release src/Glasshide</c>; <c>--program PATH</c> names another build) started as a new process each time, beside a bare Raylib-cs
/// program that opens the same window and draws one frame. Runs alternate; the first run of each starts with an empty
/// cache folder (a first launch), the later ones find what earlier runs left there. Peak memory is the process's high
/// water mark (VmHWM), read while it runs. <c>--shot FILE</c> keeps the last frame of the play case, to see that it shows play.
/// </summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 5);
        var program = Args.Text(args, "--program") ?? FindProgram();
        if (program == null)
        {
            Console.Error.WriteLine("startup: build the program first: dotnet build -c Release src/Glasshide");
            return 2;
        }
        var scratch = Path.Combine(Path.GetTempPath(), $"glasshide-startup-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            string replay = Path.Combine(scratch, "play.rec");
            RecordPlay(replay);
            var cases = new (string Name, string? Exe, string[] Args)[]
            {
                ("bare program, one frame", Environment.ProcessPath, new[] { "bare-start" }),
                ("title, first frame (--frames 1)", program, new[] { "--frames", "1" }),
                ("ss, first frame (--scene ss --frames 1)", program, new[] { "--scene", "ss", "--frames", "1" }),
                ("--list-scenes", program, new[] { "--list-scenes" }),
                ("--check", program, new[] { "--check" }),
                ("ss in play, 600 frames (peak memory)", program, new[] { "--replay", replay, "--screenshot", Path.Combine(scratch, "shot.png"), "--frames", "600", "--fps", "0" }),
            };
            var seconds = cases.Select(_ => new List<double>()).ToArray();
            var peaks = cases.Select(_ => new List<double>()).ToArray();
            var firsts = new double[cases.Length];
            // A case the program refuses (an older build that cannot read this recording) is left out, not the rest.
            var failed = new bool[cases.Length];
            for (int r = 0; r < runs; r++)
            {
                for (int c = 0; c < cases.Length; c++)
                {
                    if (failed[c]) continue;
                    var (s, peak, ok) = Time(cases[c].Exe!, cases[c].Args, scratch, $"data-{c}", $"cache-{c}");
                    if (!ok)
                    {
                        failed[c] = true;
                        continue;
                    }
                    if (r == 0) firsts[c] = s;
                    seconds[c].Add(s);
                    // A run over before the first 10 ms read has no figure: left out, not counted as 0 MiB.
                    if (peak > 0) peaks[c].Add(peak);
                }
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "startup: {0} runs each, alternating; {1}", runs, program));
            for (int c = 0; c < cases.Length; c++)
            {
                if (failed[c])
                {
                    Console.WriteLine($"  {cases[c].Name,-42} failed (see above)");
                    continue;
                }
                var t = Stats.Of(seconds[c]);
                var memory = peaks[c].Count > 0
                    ? string.Format(inv, "peak memory {0:0} MiB", Stats.Of(peaks[c]).Median)
                    : "peak memory not read (each run ended before the first read, 10 ms in)";
                Console.WriteLine(string.Format(inv, "  {0,-42} median {1:0.000} s (min {2:0.000}, first run {3:0.000}), {4}",
                    cases[c].Name, t.Median, seconds[c].Min(), firsts[c], memory));
            }
            var keep = Args.Text(args, "--shot");
            var shot = Path.Combine(scratch, "shot.png");
            if (keep != null && File.Exists(shot))
            {
                File.Copy(shot, keep, overwrite: true);
                Console.WriteLine($"  the last frame of ss in play: {keep}");
            }
            return failed[0] ? 2 : 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>Wall time from start to exit and the peak resident memory in MiB.</summary>
    private static (double Seconds, double PeakMiB, bool Ok) Time(string exe, string[] args, string scratch, string data, string cache)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(scratch, data));
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(scratch, cache);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        double peak = 0;
        while (!p.WaitForExit(10)) peak = Math.Max(peak, HighWaterMiB(p.Id));
        sw.Stop();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {Path.GetFileName(exe)} {string.Join(' ', args)} ended with {p.ExitCode}: {errors.Result}");
            return (0, 0, false);
        }
        return (sw.Elapsed.TotalSeconds, peak, true);
    }

    private static double HighWaterMiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
            // The process ended between two reads.
        }
        return 0;
    }

    private static string? FindProgram()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Glasshide.slnx"))) continue;
            var exe = Path.Combine(d.FullName, "src", "Glasshide", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "glasshide.exe" : "glasshide");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    /// <summary>
    /// A recording of the game scene: past the help panel at frame 2, then play: the hunter sweeps left and right
    /// over the field and fires every second (reloading when the magazine runs dry), so shots, hits, casings and
    /// the animals' stones all happen while the memory is read.
    /// </summary>
    private static void RecordPlay(string file)
    {
        using var recorder = new InputRecorder(file, new RecordingHeader("ss", 7, "startup-bench"));
        using var host = new HeadlessHost(new WorldOptions { Seed = 7, ComponentAssemblies = new[] { GameAssembly.Instance } });
        host.RecordTo(recorder);
        if (!host.LoadScene("ss")) throw new InvalidOperationException("the game scene did not load");
        host.RunFrame();
        var ok = host.World.Content.FindByPath("/UI/HelpPanel/Card/Ok")?.GetComponent<Glasshide.Engine.UI.Widget>()
                 ?? throw new InvalidOperationException("no help panel button in the game scene");
        host.TouchAt(ok.Rect.Center);
        host.RunFrames(2);
        host.ClearTouches();
        for (int frame = 0; frame < 900; frame++)
        {
            // A sweep over the field in front of the window: a quarter of a second one way from the middle, then half
            // a second each way.
            var turn = ((frame + 15) / 30) % 2 == 0 ? Key.LeftArrow : Key.RightArrow;
            host.Release(turn == Key.LeftArrow ? Key.RightArrow : Key.LeftArrow);
            host.Hold(turn);
            if (frame % 60 == 30) host.Tap(Key.Space);
            host.RunFrame();
        }
        if (host.World.Content.FindByPath("/UI/HelpPanel")?.ActiveSelf != false) throw new InvalidOperationException("the help panel is still open in the play recording");
    }

    /// <summary>Writes the play recording to the file named, to replay it by hand.</summary>
    public static int RecordPlayTo(string[] args)
    {
        RecordPlay(args[0]);
        return 0;
    }

    /// <summary>The bare program: a window, one frame with a line of text, closed.</summary>
    public static int BareStart(string[] args)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "bare");
        if (!RL.IsWindowReady()) return 2;
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.DrawText("one frame", 20, 20, 40, Color.White);
        RL.EndDrawing();
        RL.CloseWindow();
        return 0;
    }
}
