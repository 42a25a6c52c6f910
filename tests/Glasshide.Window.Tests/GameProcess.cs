using System.Diagnostics;
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>Runs the real program to its end in its own process: on this test run's own Xvfb screen, or with no display at all.</summary>
internal static class GameProcess
{
    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = FindMissing();

    private static string? FindMissing()
    {
        var missing = new[] { "Xvfb", "xdotool", "import", "xclip" }.Where(t => Tools.Find(t) == null).ToList();
        return missing.Count == 0 ? null : $"missing {string.Join(", ", missing)} (apt-get install xvfb xdotool imagemagick xclip)";
    }

    /// <summary>The program's own build output, next to this test project's in the same configuration.</summary>
    public static string ProgramDll => ProgramStart.ProgramDll;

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
    /// Runs glasshide with <paramref name="args"/> and waits for its end; <paramref name="display"/> false takes
    /// every display away. Stored settings and logs go to a folder of this run only, unless the arguments or
    /// <paramref name="environment"/> (variables to set; a null value removes one) name another;
    /// <paramref name="workingDirectory"/> is the folder it starts in.
    /// </summary>
    public static Result Run(IReadOnlyList<string> args, bool display = true, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null, Action<ProgramStart>? setUp = null)
    {
        var start = new ProgramStart(args);
        try
        {
            start.Display = display ? XServer.Shared.Display : null;
            if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
            foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) start.Environment[name] = value;
            setUp?.Invoke(start);
            return Run(start, timeoutSeconds);
        }
        finally
        {
            start.Clean();
        }
    }

    /// <summary>Runs a prepared start to its end; the caller cleans its folder.</summary>
    public static Result Run(ProgramStart start, int timeoutSeconds = 120)
    {
        using var p = Process.Start(start.StartInfo())!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"glasshide {string.Join(' ', start.Args)} did not end within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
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
