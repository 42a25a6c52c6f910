using System.Diagnostics;

namespace Glasshide.Window.Tests;

/// <summary>Starts the real program in its own process: in the display there is, or under xvfb-run when there is none.</summary>
internal static class GameProcess
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        HasDisplay || XvfbRun != null ? null : "no display and no xvfb-run to make one (apt-get install xvfb)";

    /// <summary>The program's own build output, next to this test project's in the same configuration.</summary>
    public static string ProgramDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            // …/tests/Glasshide.Window.Tests/bin/<Configuration>/<framework>/
            string framework = here.Name, configuration = here.Parent!.Name;
            for (var d = here; d != null; d = d.Parent)
            {
                if (!File.Exists(Path.Combine(d.FullName, "Glasshide.slnx"))) continue;
                var dll = Path.Combine(d.FullName, "src", "Glasshide", "bin", configuration, framework, "glasshide.dll");
                if (File.Exists(dll)) return dll;
                throw new FileNotFoundException($"the program is not built at {dll}");
            }
            throw new DirectoryNotFoundException("the repository root (Glasshide.slnx) is not above " + here.FullName);
        }
    }

    /// <summary>Where this run's screenshots go: screenshots/ beside the test assembly.</summary>
    public static string ScreenshotFolder
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs glasshide with <paramref name="args"/>; <paramref name="display"/> false takes every display away.
    /// <paramref name="environment"/> sets variables (a null value removes one) and <paramref name="workingDirectory"/>
    /// the folder it starts in.
    /// </summary>
    public static Result Run(IReadOnlyList<string> args, bool display = true, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        string dll = ProgramDll;
        if (display && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException(Unavailable);
            // One screen large enough for every window size the tests ask for.
            foreach (var a in new[] { "-a", "-s", "-screen 0 2048x1200x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        // Keep stored settings and logs of test runs out of the user's folders.
        psi.Environment["GLASSHIDE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "glasshide-window-tests");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"glasshide {string.Join(' ', args)} did not end within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that needs a real window: skipped, with the reason, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A theory that needs a real window: skipped, with the reason, where none can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.Unavailable is { } why) Skip = why;
    }
}
