using System.Diagnostics;

namespace Glasshide.Window.Tests.Harness;

/// <summary>
/// How the real program is started by a test: its own build output, its own temporary folder (stored settings,
/// logs, the stub opener's record), a display or none, and optionally a stub <c>xdg-open</c> first on PATH that
/// writes each call's arguments to a file instead of opening anything.
/// </summary>
internal sealed class ProgramStart
{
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

    /// <summary>
    /// The command that starts the program: GLASSHIDE_TEST_PROGRAM names a published program to run on its own
    /// (a player's build), otherwise the build output is run by the dotnet host.
    /// </summary>
    public static IReadOnlyList<string> Command
    {
        get
        {
            var published = System.Environment.GetEnvironmentVariable("GLASSHIDE_TEST_PROGRAM");
            if (string.IsNullOrEmpty(published)) return new[] { "dotnet", ProgramDll };
            if (!File.Exists(published)) throw new FileNotFoundException($"GLASSHIDE_TEST_PROGRAM names no file: {published}");
            return new[] { Path.GetFullPath(published) };
        }
    }

    public ProgramStart(IEnumerable<string> args)
    {
        Args = args.ToList();
        Root = Path.Combine(Path.GetTempPath(), "glasshide-run-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Root);
        DataDir = Path.Combine(Root, "data");
    }

    /// <summary>The program's arguments; more may be added before the start (paths inside <see cref="Root"/>).</summary>
    public List<string> Args { get; }

    /// <summary>This run's own folder; removed by <see cref="Clean"/>.</summary>
    public string Root { get; }

    /// <summary>The stored settings and logs of this run (GLASSHIDE_DATA_DIR), unless the arguments name another.</summary>
    public string DataDir { get; set; }

    /// <summary>The display to run on; null takes every display away.</summary>
    public string? Display { get; set; }

    /// <summary>The working folder (default: this run's folder).</summary>
    public string? WorkingDirectory { get; set; }

    /// <summary>Starts the program in <see cref="WorkingDirectory"/> and removes that folder under it before the program runs.</summary>
    public bool RemoveWorkingDirectory { get; set; }

    /// <summary>Extra environment variables (a null value removes one).</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    /// <summary>Where the stub opener writes what it was asked to open, when <see cref="UseStubOpener"/> was called.</summary>
    public string? OpenerLog { get; private set; }

    /// <summary>Puts a stub xdg-open first on PATH: every call appends its arguments, one per line, and a line "--".</summary>
    public ProgramStart UseStubOpener()
    {
        var bin = Path.Combine(Root, "bin");
        Directory.CreateDirectory(bin);
        OpenerLog = Path.Combine(Root, "opened.txt");
        var script = Path.Combine(bin, "xdg-open");
        File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done >> \"$GLASSHIDE_STUB_OPENER_LOG\"\necho -- >> \"$GLASSHIDE_STUB_OPENER_LOG\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Environment["GLASSHIDE_STUB_OPENER_LOG"] = OpenerLog;
        Environment["PATH"] = bin + Path.PathSeparator + (System.Environment.GetEnvironmentVariable("PATH") ?? "");
        return this;
    }

    /// <summary>The arguments of every call the stub opener got, one list per call.</summary>
    public IReadOnlyList<IReadOnlyList<string>> OpenerCalls()
    {
        var calls = new List<IReadOnlyList<string>>();
        if (OpenerLog == null || !File.Exists(OpenerLog)) return calls;
        var current = new List<string>();
        foreach (var line in File.ReadAllLines(OpenerLog))
        {
            if (line == "--")
            {
                calls.Add(current);
                current = new List<string>();
            }
            else current.Add(line);
        }
        return calls;
    }

    public ProcessStartInfo StartInfo()
    {
        var command = Command;
        var psi = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = WorkingDirectory ?? Root,
        };
        if (RemoveWorkingDirectory)
        {
            // The shell enters the folder, removes it and becomes the program, which starts in a folder that is gone.
            psi.FileName = "sh";
            psi.WorkingDirectory = Root;
            foreach (var a in new[] { "-c", "cd \"$1\" && rmdir \"$1\" && shift && exec \"$@\"", "sh", WorkingDirectory ?? throw new InvalidOperationException("no working folder to remove") })
                psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(command[0]);
        }
        for (int i = 1; i < command.Count; i++) psi.ArgumentList.Add(command[i]);
        foreach (var a in Args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (Display != null) psi.Environment["DISPLAY"] = Display;
        else psi.Environment.Remove("DISPLAY");
        // Nothing of a test run lands in the user's folders.
        psi.Environment["GLASSHIDE_DATA_DIR"] = DataDir;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Root, "xdg-data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Root, "xdg-state");
        foreach (var (k, v) in Environment)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return psi;
    }

    /// <summary>Removes this run's folder (stored settings, logs and the opener's record with it).</summary>
    public void Clean()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
