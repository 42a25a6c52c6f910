using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Raylib;

/// <summary>The window host: a native window with OpenGL drawing, sound and desktop input, as devices for the host loop.</summary>
public static class WindowHost
{
    /// <summary>
    /// The window's devices, not yet open: the host run opens the window on the calling thread (which must then run
    /// every frame and dispose them) while the first scene is read. Null, with one line written to
    /// <paramref name="errors"/>, when this display cannot show a window.
    /// </summary>
    public static IHostDevices? Devices(WindowRunOptions options, TextWriter errors)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            errors.WriteLine($"{options.ProgramName}: {problem}");
            return null;
        }
        return new WindowDevices(options);
    }
}
