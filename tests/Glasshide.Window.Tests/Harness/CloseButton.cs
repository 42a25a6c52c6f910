using System.Runtime.InteropServices;

namespace Glasshide.Window.Tests.Harness;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW message to the window.
/// There is no window manager on the test screen to do it, and xdotool has no command that sends it.
/// </summary>
internal static class CloseButton
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void Press(string display, string windowId)
    {
        ulong window = windowId.StartsWith("0x", StringComparison.Ordinal) ? Convert.ToUInt64(windowId[2..], 16) : ulong.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
        nint dpy = XOpenDisplay(display);
        if (dpy == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            ulong protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0), delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the 192-byte XEvent: type, window at 32, message type at 40, format at 48, data at 56.
            var ev = new byte[192];
            BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), delete);
            if (XSendEvent(dpy, window, 0, 0, ev) == 0) throw new InvalidOperationException("XSendEvent failed");
            _ = XFlush(dpy);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, byte[] ev);

    [DllImport(X11)]
    private static extern int XFlush(nint display);
}
