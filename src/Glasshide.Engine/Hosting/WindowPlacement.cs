namespace Glasshide.Engine.Hosting;

/// <summary>A rectangle of the desktop in pixels: a monitor, or a window's place and size.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>Where a remembered window goes at launch, so that it never opens off every screen.</summary>
public static class WindowPlacement
{
    /// <summary>How much of a window must lie on a monitor for the player to reach and drag it, in pixels each way.</summary>
    public const int Reachable = 64;

    /// <summary>
    /// The window as remembered when enough of it lies on one of <paramref name="monitors"/>; else the same size (no
    /// larger than the first monitor) centred on the first monitor. With no monitor known it stays as it is.
    /// </summary>
    public static ScreenArea OntoScreens(ScreenArea window, ReadOnlySpan<ScreenArea> monitors)
    {
        if (monitors.Length == 0) return window;
        foreach (var m in monitors)
        {
            int w = Math.Min(window.X + window.Width, m.X + m.Width) - Math.Max(window.X, m.X);
            int h = Math.Min(window.Y + window.Height, m.Y + m.Height) - Math.Max(window.Y, m.Y);
            // The title bar sits at the top: the window's top edge must be on the monitor too.
            bool topOn = window.Y >= m.Y && window.Y < m.Y + m.Height - Reachable / 2;
            if (w >= Reachable && h >= Reachable && topOn) return window;
        }
        var home = monitors[0];
        int width = Math.Min(window.Width, home.Width), height = Math.Min(window.Height, home.Height);
        return new ScreenArea(home.X + (home.Width - width) / 2, home.Y + (home.Height - height) / 2, width, height);
    }
}
