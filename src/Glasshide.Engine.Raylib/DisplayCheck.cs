namespace Glasshide.Engine.Raylib;

/// <summary>Tells, before any native call, whether a window can be opened at all.</summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display is there; otherwise the reason, for one clear message.</summary>
    public static string? Problem()
    {
        // Only Linux and the BSDs need a display server named in the environment; elsewhere the desktop is always there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (x11 || wayland) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless, or under xvfb-run.";
    }
}
