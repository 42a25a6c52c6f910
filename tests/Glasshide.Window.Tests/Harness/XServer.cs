using System.Diagnostics;

namespace Glasshide.Window.Tests.Harness;

/// <summary>
/// An Xvfb server of this test run on a display of its own, so the program, xdotool, xclip and import all
/// talk to the same screen and nothing reaches the desktop of whoever runs the tests. The display number is
/// taken from GLASSHIDE_TEST_DISPLAYS ("110-119") when set, otherwise from a wide range; a number another
/// server holds is skipped (Xvfb refuses it and ends).
/// </summary>
internal sealed class XServer : IDisposable
{
    public const int ScreenWidth = 2048;
    public const int ScreenHeight = 1200;

    private static readonly Lazy<XServer> SharedServer = new(() =>
    {
        var x = Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => x.Dispose();
        return x;
    });

    private readonly Process process;

    private XServer(Process process, int number)
    {
        this.process = process;
        Number = number;
    }

    /// <summary>One server for every test of this run that needs no special screen.</summary>
    public static XServer Shared => SharedServer.Value;

    public static string? XvfbPath { get; } = Tools.Find("Xvfb");

    public int Number { get; }

    /// <summary>The value of DISPLAY that names this server.</summary>
    public string Display => $":{Number}";

    /// <summary>Starts a server; <paramref name="extraArgs"/> change its screen (for example "-extension GLX" takes GLX away).</summary>
    public static XServer Start(params string[] extraArgs)
    {
        string xvfb = XvfbPath ?? throw new InvalidOperationException("no Xvfb (apt-get install xvfb)");
        var (first, last) = DisplayRange();
        int span = last - first + 1;
        int offset = Environment.ProcessId % span;
        for (int i = 0; i < span; i++)
        {
            int n = first + (offset + i) % span;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            foreach (var a in extraArgs) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ready once its socket takes a connection; a server that ends at once found the number taken.
            var until = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < until && !p.HasExited)
            {
                if (Holds(p, n) && Answers(n)) return new XServer(p, n);
                Thread.Sleep(25);
            }
            if (!p.HasExited) Stop(p);
            p.Dispose();
        }
        throw new InvalidOperationException($"no free X display in {first}-{last}");
    }

    // The lock file names the server that has the number: ours, and not one that was there first.
    private static bool Holds(Process p, int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == p.Id;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool Answers(int n)
    {
        var path = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(path)) return false;
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    // SIGTERM lets the server remove its lock file and socket; a kill would leave them behind.
    private static void Stop(Process p)
    {
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }) { UseShellExecute = false })!;
            kill.WaitForExit();
            if (!p.WaitForExit(5000)) p.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    private static (int First, int Last) DisplayRange()
    {
        var text = Environment.GetEnvironmentVariable("GLASSHIDE_TEST_DISPLAYS");
        if (text != null)
        {
            var parts = text.Split('-', StringSplitOptions.TrimEntries);
            if (parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) && a > 0 && b >= a) return (a, b);
            if (parts.Length == 1 && int.TryParse(parts[0], out int one) && one > 0) return (one, one);
        }
        return (400, 799);
    }

    public void Dispose()
    {
        if (!process.HasExited) Stop(process);
        process.Dispose();
    }
}

/// <summary>Finds the command-line tools the window tests drive the program with.</summary>
internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Runs a tool on <paramref name="display"/> and returns its exit code and output.</summary>
    public static (int Exit, string Output, string Errors) Run(string display, string tool, IEnumerable<string> args, int timeoutMs = 20000)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, stdout.Result, $"{tool} {string.Join(' ', args)} did not end within {timeoutMs} ms");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
