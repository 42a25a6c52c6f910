using Glasshide.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>The window host: a native window with OpenGL drawing, sound and desktop input, as devices for the host loop.</summary>
public static class WindowHost
{
    /// <summary>True when this build can open a window (the drawing host is present).</summary>
    public static bool Available => true;

    /// <summary>
    /// Opens the window and its devices on the calling thread, which must then run every frame and dispose them.
    /// Null, with one line written to <paramref name="errors"/>, when no window can be opened here.
    /// </summary>
    public static IHostDevices? Open(WindowRunOptions options, TextWriter errors)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            errors.WriteLine($"{options.ProgramName}: {problem}");
            return null;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Frames go on while the window is minimised (slowly, see WindowDevices), so a quit signal is still
        // answered: raylib otherwise waits inside its event poll until the window comes back.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            // Raylib is left alone after a failed start: closing what it never opened is not safe either.
            errors.WriteLine($"{options.ProgramName}: the window could not be opened (no OpenGL 3.3 context). Run with --headless.");
            return null;
        }
        return new WindowDevices(options);
    }
}
