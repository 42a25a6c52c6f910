using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Raylib;

/// <summary>The window host: a native window with OpenGL drawing, sound and desktop input, as devices for the host loop.</summary>
public static class WindowHost
{
    /// <summary>
    /// The window's devices, not yet open: the host run opens the window on the calling thread (which must then run
    /// every frame and dispose them) while the first scene is read. Whether this display can show a window is found
    /// when they open, so that the scene's reading starts first.
    /// </summary>
    public static IHostDevices? Devices(WindowRunOptions options, TextWriter errors) => new WindowDevices(options);
}
