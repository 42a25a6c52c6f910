/*
 * Builds a table of launches, each with a setup step and an expected exit code, and runs them as
 * separate processes, up to four at a time. A row's setup changes the ProgramStart it is handed
 * and puts its files under that start's own root, which is cleaned when the row ends. Failures are
 * collected instead of thrown, so one run reports each row that went wrong.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Glasshide.Engine.Input;
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>
/// Bad outputs, bad recordings, a display that cannot be used and a working folder that is gone, each run
/// against both hosts: the run either cannot start (exit 2 and one line saying why, before anything runs),
/// fails on the way (exit 1 and one line), or works; never a crash.
/// </summary>
public class FailurePathTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Host selects the base arguments. Check runs only once the exit code, and for a non-zero exit
    /// the single stderr line, have been accepted.
    /// </summary>
    private sealed record Row(string Name, string Host, int Exit, Action<ProgramStart> SetUp, Action<ProgramStart, GameProcess.Result>? Check = null);

    private const string Headless = "headless";
    private const string Window = "window";

    [WindowFact]
    public void Every_failure_ends_in_one_line_and_its_exit_code_the_same_in_both_hosts()
    {
        var rows = new List<Row>();
        // Paths are functions because a row's root folder is known only when its ProgramStart is
        // made, just before it runs.
        var bad = new (string Name, Func<ProgramStart, string> Path)[]
        {
            ("a missing folder", s => System.IO.Path.Combine(s.Root, "no-such-folder", "out")),
            ("a folder", s => s.Root),
            ("a place that takes no writes", _ => "/proc/version"),
            ("a full device", _ => "/dev/full"),
        };
        foreach (var host in new[] { Headless, Window })
        {
            foreach (var (what, path) in bad)
            {
                rows.Add(new Row($"--record into {what}", host, 2, s => s.Args.AddRange(new[] { "--record", path(s) })));
                rows.Add(new Row($"--audio-out into {what}", host, 2, s => s.Args.AddRange(new[] { "--audio-out", path(s) })));
                rows.Add(new Row($"--screenshot into {what}", host, 2, s => s.Args.AddRange(new[] { "--screenshot", path(s) })));
            }
            rows.Add(new Row("--replay of a damaged recording", host, 2, s => s.Args.AddRange(new[] { "--replay", Recording(s, "ss", damage: true) })));
            rows.Add(new Row("--replay of another scene's recording with --scene", host, 2, s => s.Args.AddRange(new[] { "--replay", Recording(s, "title"), "--scene", "ss" })));
            rows.Add(new Row("--audio-out into a pipe whose reader leaves", host, 1, s =>
            {
                // Overwrites the 30 that follows --frames, so the run writes more sound than the
                // reader takes. The base arguments must contain --frames: otherwise IndexOf gives
                // -1 and the first argument would be replaced.
                s.Args[s.Args.IndexOf("--frames") + 1] = "100000";
                s.Args.AddRange(new[] { "--audio-out", LeavingPipe(s) });
            },
                (_, r) => Assert.Contains("the sound file stopped", r.Errors)));
            rows.Add(new Row("a working folder that is gone", host, 0, s =>
            {
                s.WorkingDirectory = System.IO.Path.Combine(s.Root, "gone");
                Directory.CreateDirectory(s.WorkingDirectory);
                s.RemoveWorkingDirectory = true;
                // The windowed run is judged by a screenshot, the headless one by its summary
                // line.
                if (host == Window) s.Args.AddRange(new[] { "--screenshot", System.IO.Path.Combine(s.Root, "shot.png") });
            }, (s, r) =>
            {
                if (host == Window) Assert.True(File.Exists(System.IO.Path.Combine(s.Root, "shot.png")), "no screenshot");
                else Assert.StartsWith("scene=title ", r.Output);
            }));
        }
        rows.Add(new Row("DISPLAY naming no server", Window, 2, s => s.Display = ":1999"));
        // The same dead display must not matter to a headless run, hence exit 0.
        rows.Add(new Row("DISPLAY naming no server", Headless, 0, s => s.Display = ":1999"));
        rows.Add(new Row("no DISPLAY", Window, 2, s => s.Display = null));
        rows.Add(new Row("no OpenGL 3.3", Window, 2, s => s.Environment["MESA_GL_VERSION_OVERRIDE"] = "3.0"));
        // Stays alive until the method returns, which is after the parallel loop has finished with
        // it.
        using var noGlx = XServer.Start("-extension", "GLX");
        rows.Add(new Row("a screen without GLX", Window, 2, s => s.Display = noGlx.Display));

        var failures = new ConcurrentBag<string>();
        var seen = new ConcurrentBag<string>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(rows, new ParallelOptions { MaxDegreeOfParallelism = 4 }, row =>
        {
            var start = new ProgramStart(row.Host == Headless ? new[] { "--headless", "--frames", "30" } : new[] { "--frames", "30", "--fps", "0" });
            // Set before SetUp, so that the display rows can replace it.
            start.Display = XServer.Shared.Display;
            try
            {
                row.SetUp(start);
                var r = GameProcess.Run(start, timeoutSeconds: 180);
                var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                seen.Add($"{row.Host,-8} | {row.Name,-52} | exit {r.ExitCode} | {(lines.Length > 0 ? lines[0] : r.Output.Trim())}");
                // Rows expected to exit 0 may print to stderr without failing; the one-line rule
                // holds only for the others.
                if (r.ExitCode != row.Exit) failures.Add($"{row.Host}, {row.Name}: exit {r.ExitCode}, not {row.Exit}\n{r.Errors}");
                else if (row.Exit != 0 && (lines.Length != 1 || !lines[0].StartsWith("glasshide: ", StringComparison.Ordinal)))
                    failures.Add($"{row.Host}, {row.Name}: {lines.Length} lines on stderr, not one:\n{r.Errors}");
                else row.Check?.Invoke(start, r);
            }
            catch (Exception e)
            {
                // Also catches failed assertions from Check. Let out of the loop body, an
                // exception would keep Parallel.ForEach from starting the remaining rows.
                failures.Add($"{row.Host}, {row.Name}: {e.Message}");
            }
            finally
            {
                start.Clean();
            }
        });
        // The bag has no useful order after parallel runs, so lines are sorted, which groups them
        // by host.
        foreach (var line in seen.Order(StringComparer.Ordinal)) output.WriteLine(line);
        Assert.True(failures.IsEmpty, $"{failures.Count} of {rows.Count} rows failed ({clock.Elapsed.TotalSeconds:0} s):\n" + string.Join("\n\n", failures));
    }

    /// <summary>A short recording of <paramref name="scene"/>; with <paramref name="damage"/>, one bit of a frame flipped.</summary>
    private static string Recording(ProgramStart s, string scene, bool damage = false)
    {
        var file = System.IO.Path.Combine(s.Root, scene + ".rec");
        using (var r = new InputRecorder(file, new RecordingHeader(scene, 1, "window-tests")))
        {
            var f = new InputFrame { RealDelta = 1.0 / 60.0 };
            for (int i = 0; i < 20; i++) r.Write(f);
        }
        if (damage)
        {
            var bytes = File.ReadAllBytes(file);
            // Flips one bit of the middle byte, for example 0x10 to 0x14. The length stays the
            // same, so the damage shows only in the content.
            bytes[bytes.Length / 2] ^= 0x04;
            File.WriteAllBytes(file, bytes);
        }
        return file;
    }

    /// <summary>A named pipe whose reader takes a little and leaves: writes after that fail.</summary>
    private static string LeavingPipe(ProgramStart s)
    {
        var fifo = System.IO.Path.Combine(s.Root, "pipe");
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // Opening the pipe blocks the reader until the program opens it for writing. After 100,000
        // bytes head exits, and later writes meet a pipe with no reader.
        var reader = new ProcessStartInfo("sh", new[] { "-c", $"head -c 100000 \"{fifo}\" > /dev/null" }) { UseShellExecute = false };
        // Dispose releases only this process's handle; the reader keeps running.
        Process.Start(reader)!.Dispose();
        return fifo;
    }
}
