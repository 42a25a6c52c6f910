using System.Runtime.InteropServices;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Tells, before raylib is asked for a window, whether one can be opened at all: an X server to talk to, its
/// GLX extension, and an OpenGL 3.3 core context on it. Raylib does not survive these failures (with no server
/// it goes on to call OpenGL without a context; without GLX it reads the window it failed to make), so they are
/// tried here on a connection of our own, before raylib opens its own.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    private static volatile bool xError;

    // The probe's connection, kept until the window is open: see Release.
    private static nint probeConnection;

    /// <summary>Null when a window can be opened; otherwise the reason, for one clear message.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set. Run with --headless, or under xvfb-run."
                : "no X display: the window needs an X server (XWayland), and DISPLAY is not set. Run with --headless.";
        }
        try
        {
            return Probe(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"the window cannot be opened: a system library is missing ({e.Message}).";
        }
    }

    private static string? Probe(string display)
    {
        nint dpy = XOpenDisplay(display);
        if (dpy == 0) return $"the window cannot be opened: no X server answers at DISPLAY={display}. Run with --headless.";
        probeConnection = dpy;
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            if (XQueryExtension(dpy, "GLX", out _, out _, out _) == 0)
                return $"the window cannot be opened: the X server at {display} has no GLX (OpenGL) extension. Run with --headless.";
            if (glXQueryVersion(dpy, out int major, out int minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"the window cannot be opened: the X server at {display} offers GLX {major}.{minor}; OpenGL 3.3 needs GLX 1.3.";
            return CoreContextProblem(dpy, display);
        }
        finally
        {
            _ = XSync(dpy, 0);
            XSetErrorHandler(previous);
            // The connection stays open until the window is: closed now, its socket number would go to the window
            // library's own connection opened next, while the GL driver's threads may still touch the old one, and
            // now and then (about one start in twenty under test) that connection failed and raylib crashed.
        }
    }

    /// <summary>
    /// Closes the probe's connection once the window has its own. The GL driver keeps a whole renderer per
    /// connection (its threads, its caches: some 10 MiB in a software driver), which the probe needs no longer.
    /// </summary>
    public static void Release()
    {
        if (probeConnection == 0) return;
        _ = XCloseDisplay(probeConnection);
        probeConnection = 0;
    }

    private static string? CoreContextProblem(nint dpy, string display)
    {
        const string noGl33 = "the window cannot be opened: no OpenGL 3.3 core context on the X server at {0}. Run with --headless.";
        int[] config =
        {
            0x8011, 1, // GLX_RENDER_TYPE: RGBA
            0x8010, 1, // GLX_DRAWABLE_TYPE: window
            5, 1,      // GLX_DOUBLEBUFFER
            8, 8, 9, 8, 10, 8, // red, green, blue
            12, 24,    // depth
            0,
        };
        nint configs = glXChooseFBConfig(dpy, XDefaultScreen(dpy), config, out int count);
        if (configs == 0 || count <= 0) return string.Format(noGl33, display) + " (no frame buffer format fits)";
        try
        {
            nint create = glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == 0) return string.Format(noGl33, display);
            int[] attributes =
            {
                0x2091, 3, // GLX_CONTEXT_MAJOR_VERSION_ARB
                0x2092, 3, // GLX_CONTEXT_MINOR_VERSION_ARB
                0x9126, 1, // GLX_CONTEXT_PROFILE_MASK_ARB: core
                0,
            };
            xError = false;
            nint context;
            fixed (int* a = attributes)
            {
                var fn = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)create;
                context = fn(dpy, *(nint*)configs, 0, 1, a);
            }
            _ = XSync(dpy, 0);
            if (context == 0 || xError)
            {
                if (context != 0) glXDestroyContext(dpy, context);
                return string.Format(noGl33, display);
            }
            glXDestroyContext(dpy, context);
            return null;
        }
        finally
        {
            _ = XFree(configs);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        xError = true;
        return 0;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern int XDefaultScreen(nint display);

    [DllImport(X11)]
    private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(Gl)]
    private static extern int glXQueryVersion(nint display, out int major, out int minor);

    [DllImport(Gl)]
    private static extern nint glXChooseFBConfig(nint display, int screen, int[] attributes, out int count);

    [DllImport(Gl)]
    private static extern nint glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Gl)]
    private static extern void glXDestroyContext(nint display, nint context);
}
