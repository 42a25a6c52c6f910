using Glasshide.Engine.Hosting;
using Glasshide.Engine.Settings;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Keeps the window as the player's display options say: fullscreen or windowed, the frame-rate cap and vertical
/// sync, applied at once when they change; the windowed size and place remembered for the next launch and
/// brought back there (onto a screen) at the start. What the command line gave holds for its run. Window thread only.
/// </summary>
internal sealed class WindowDisplay
{
    // A moved or resized window is remembered once it has stood still this many frames, not at every step of a drag.
    private const int SettleFrames = 30;

    private readonly WindowRunOptions run;
    private PlayerOptions? options;
    private int seenVersion = -1;
    private bool fullscreen, vsync;
    private int frameCap;
    private ScreenArea last;
    private int still;

    public WindowDisplay(WindowRunOptions run) => this.run = run;

    /// <summary>True while the window is borderless fullscreen.</summary>
    public bool Fullscreen => fullscreen;

    /// <summary>Right after the window opened: takes the remembered size, place and display options.</summary>
    public void Start(PlayerOptions player)
    {
        options = player;
        if (!run.SizeGiven && player.Window is { } w)
        {
            var area = new ScreenArea(w.HasPlace ? w.X : 0, w.HasPlace ? w.Y : 0, w.Width, w.Height);
            if (!w.HasPlace)
            {
                var at = RL.GetWindowPosition();
                area = area with { X = (int)at.X, Y = (int)at.Y };
            }
            area = WindowPlacement.OntoScreens(area, Monitors());
            RL.SetWindowSize(area.Width, area.Height);
            RL.SetWindowPosition(area.X, area.Y);
        }
        last = Current();
        bool wantFullscreen = run.FullscreenGiven ? run.Fullscreen : player.Fullscreen;
        if (wantFullscreen) SetFullscreen(true);
        frameCap = run.FpsGiven ? run.Fps : player.FrameCap;
        RL.SetTargetFPS(Math.Max(0, frameCap));
        if (player.VSync) SetVSync(true);
        seenVersion = player.Version;
    }

    /// <summary>The fullscreen key: flips the option (which the next frame applies and the store keeps).</summary>
    public void ToggleFullscreen()
    {
        if (options == null) SetFullscreen(!fullscreen);
        else options.Fullscreen = !fullscreen;
    }

    /// <summary>Each frame: applies what changed in the options and remembers a window that settled somewhere new.</summary>
    public void Update()
    {
        if (options == null) return;
        if (options.Version != seenVersion)
        {
            seenVersion = options.Version;
            if (options.Fullscreen != fullscreen) SetFullscreen(options.Fullscreen);
            if (options.FrameCap != frameCap)
            {
                frameCap = options.FrameCap;
                RL.SetTargetFPS(frameCap);
            }
            if (options.VSync != vsync) SetVSync(options.VSync);
        }
        if (fullscreen || RL.IsWindowMinimized() || RL.IsWindowMaximized()) return;
        var now = Current();
        if (now != last)
        {
            last = now;
            still = 0;
            return;
        }
        if (still++ == SettleFrames) Remember();
    }

    /// <summary>At the end of the run: the window as it is now, if windowed.</summary>
    public void Remember()
    {
        if (options == null || fullscreen || RL.IsWindowMinimized() || RL.IsWindowMaximized()) return;
        var a = Current();
        options.RememberWindow(a.X, a.Y, a.Width, a.Height);
    }

    private void SetFullscreen(bool on)
    {
        // Borderless, at the desktop's resolution; the windowed place is kept before it goes.
        if (on) Remember();
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) != on) RL.ToggleBorderlessWindowed();
        fullscreen = on;
    }

    private void SetVSync(bool on)
    {
        if (on) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        vsync = on;
    }

    private static ScreenArea Current()
    {
        var at = RL.GetWindowPosition();
        return new ScreenArea((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private static ScreenArea[] Monitors()
    {
        int n = Math.Clamp(RL.GetMonitorCount(), 0, 16);
        var list = new ScreenArea[n];
        for (int i = 0; i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            list[i] = new ScreenArea((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return list;
    }
}
