using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Glasshide.Window.Tests.Harness;

/// <summary>How fast a test's hand is.</summary>
internal enum Speed
{
    /// <summary>As a person presses: the button or key is held about 100 ms.</summary>
    Person,

    /// <summary>As xdotool's own click and key do it: down and up at once, inside one frame.</summary>
    Instant,
}

/// <summary>
/// The real program running in a window on an Xvfb screen of this test run, driven with real X input through
/// xdotool. Positions are logical pixels as the engine's layout gives them (720 high, origin at the bottom
/// left), mapped to the window's real pixels, so a test clicks a button at its layout position.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly bool ownsServer;
    private bool ended;

    private WindowSession(ProgramStart start, XServer server, bool ownsServer)
    {
        Start = start;
        Server = server;
        this.ownsServer = ownsServer;
        start.Display = server.Display;
        process = new Process { StartInfo = start.StartInfo(), EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the program as <paramref name="start"/> says; on the shared screen unless <paramref name="server"/> is given.</summary>
    public static WindowSession Launch(ProgramStart start, XServer? server = null) =>
        new(start, server ?? XServer.Shared, ownsServer: false);

    /// <summary>Starts the program on a screen of its own, which ends with the session.</summary>
    public static WindowSession LaunchOnOwnServer(ProgramStart start, params string[] serverArgs) =>
        new(start, XServer.Start(serverArgs), ownsServer: true);

    public ProgramStart Start { get; }

    public XServer Server { get; }

    public int ProcessId => process.Id;

    /// <summary>The X window id, once <see cref="WaitForWindow"/> found it.</summary>
    public string? WindowId { get; private set; }

    public string Output { get { lock (output) return output.ToString(); } }

    public string Errors { get { lock (errors) return errors.ToString(); } }

    public bool HasExited => process.HasExited;

    /// <summary>Waits until the program's window is mapped, then gives it the keyboard focus.</summary>
    public void WaitForWindow(int timeoutMs = 90000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) throw new InvalidOperationException($"the program ended before its window showed (exit {process.ExitCode})\n{Errors}");
            var r = Xdo("search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture));
            var id = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (r.Exit == 0 && id != null)
            {
                WindowId = id;
                Xdo("windowfocus", "--sync", id);
                return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window within {timeoutMs} ms\n{Errors}");
    }

    /// <summary>Waits until the window shows a picture that is not flat (the scene drew), checking a few times a second.</summary>
    public void WaitUntilDrawn(int timeoutMs = 90000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            var shot = Path.Combine(Start.Root, "probe.png");
            if (TryCapture(shot) && PngImage.Load(shot).LumaSpread() > 8) return;
            if (process.HasExited) throw new InvalidOperationException($"the program ended (exit {process.ExitCode})\n{Errors}");
            Thread.Sleep(250);
        }
        throw new TimeoutException($"the window showed nothing within {timeoutMs} ms\n{Errors}");
    }

    /// <summary>The window's size in real pixels.</summary>
    public (int Width, int Height) WindowSize()
    {
        var r = Xdo("getwindowgeometry", "--shell", RequireWindow());
        int w = 0, h = 0;
        foreach (var line in r.Output.Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(line[6..], CultureInfo.InvariantCulture);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(line[7..], CultureInfo.InvariantCulture);
        }
        if (w <= 0 || h <= 0) throw new InvalidOperationException("no window geometry: " + r.Errors);
        return (w, h);
    }

    /// <summary>A logical position (720 high, bottom-left origin) as real pixels inside the window (top-left origin).</summary>
    public (int X, int Y) ToWindowPixels(Vector2 logical)
    {
        var (_, h) = WindowSize();
        float scale = h / 720f;
        return ((int)MathF.Round(logical.X * scale), (int)MathF.Round(h - logical.Y * scale));
    }

    /// <summary>Moves the pointer to a logical position, then waits a little as a hand would.</summary>
    public void MoveTo(Vector2 logical)
    {
        var (x, y) = ToWindowPixels(logical);
        Check(Xdo("mousemove", "--window", RequireWindow(), "--sync", Num(x), Num(y)));
        Thread.Sleep(60);
    }

    /// <summary>Moves the pointer by real pixels from wherever it is (a pointer the program holds is moved back by it).</summary>
    public void MoveBy(int dx, int dy)
    {
        Check(Xdo("mousemove_relative", "--", Num(dx), Num(dy)));
        Thread.Sleep(40);
    }

    /// <summary>Clicks the left button at a logical position.</summary>
    public void Click(Vector2 logical, Speed speed, int button = 1)
    {
        MoveTo(logical);
        ClickHere(speed, button);
    }

    /// <summary>Clicks where the pointer is (a pointer the program holds for turning, say).</summary>
    public void ClickHere(Speed speed, int button = 1)
    {
        if (speed == Speed.Instant) Check(Xdo("click", Num(button)));
        else Check(Xdo("mousedown", Num(button), "sleep", "0.1", "mouseup", Num(button)));
    }

    /// <summary>Presses a key or a chord in xdotool's names ("space", "Return", "alt+Return").</summary>
    public void Press(string keys, Speed speed)
    {
        if (speed == Speed.Instant) Check(Xdo("key", "--clearmodifiers", keys));
        else Check(Xdo("keydown", keys, "sleep", "0.1", "keyup", keys));
    }

    /// <summary>Holds a key down until <see cref="Release"/>.</summary>
    public void Hold(string keys) => Check(Xdo("keydown", keys));

    public void Release(string keys) => Check(Xdo("keyup", keys));

    /// <summary>Takes the window's picture with ImageMagick's import; the file lands in the screenshot folder.</summary>
    public string Screenshot(string name)
    {
        var file = Path.Combine(GameProcess.ScreenshotFolder, name.EndsWith(".png", StringComparison.Ordinal) ? name : name + ".png");
        if (!TryCapture(file)) throw new InvalidOperationException("import could not take the window's picture");
        return file;
    }

    private bool TryCapture(string file)
    {
        if (WindowId == null) return false;
        var r = Tools.Run(Server.Display, "import", new[] { "-window", WindowId, "-depth", "8", "png24:" + file });
        return r.Exit == 0 && File.Exists(file);
    }

    /// <summary>The text of the X CLIPBOARD selection, or null when no one owns it.</summary>
    public string? Clipboard()
    {
        var r = Tools.Run(Server.Display, "xclip", new[] { "-o", "-selection", "clipboard" }, timeoutMs: 5000);
        return r.Exit == 0 ? r.Output : null;
    }

    /// <summary>Presses the window's close button (the window manager's WM_DELETE_WINDOW message).</summary>
    public void PressCloseButton() => CloseButton.Press(Server.Display, RequireWindow());

    /// <summary>The window's picture now, decoded.</summary>
    public PngImage Picture(string name = "probe") => PngImage.Load(TryCapture(Path.Combine(Start.Root, name + ".png")) ? Path.Combine(Start.Root, name + ".png")
        : throw new InvalidOperationException("import could not take the window's picture"));

    /// <summary>Takes pictures a few times a second until <paramref name="seen"/> holds for one; false when it never did in time.</summary>
    public bool WaitForPicture(Func<PngImage, bool> seen, int timeoutMs = 30000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) return false;
            var file = Path.Combine(Start.Root, "wait.png");
            if (TryCapture(file) && seen(PngImage.Load(file))) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>Sends a signal by name ("TERM", "INT", "HUP") to the program.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-" + name, process.Id.ToString(CultureInfo.InvariantCulture) }) { UseShellExecute = false })!;
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new InvalidOperationException($"kill -{name} failed");
    }

    /// <summary>Waits for the program to end and gives its exit code; throws when it does not end in time.</summary>
    public int WaitForExit(int timeoutMs = 30000)
    {
        if (!process.WaitForExit(timeoutMs))
        {
            throw new TimeoutException($"the program did not end within {timeoutMs} ms\n{Errors}");
        }
        process.WaitForExit();
        ended = true;
        return process.ExitCode;
    }

    private string RequireWindow() => WindowId ?? throw new InvalidOperationException("call WaitForWindow first");

    private (int Exit, string Output, string Errors) Xdo(params string[] args) => Tools.Run(Server.Display, "xdotool", args);

    private static void Check((int Exit, string Output, string Errors) r)
    {
        if (r.Exit != 0) throw new InvalidOperationException("xdotool failed: " + r.Errors);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (!ended && !process.HasExited)
        {
            try
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10000);
            }
            catch (InvalidOperationException)
            {
            }
        }
        process.Dispose();
        if (ownsServer) Server.Dispose();
        Start.Clean();
    }
}
