namespace Glasshide.Engine.Raylib;

/// <summary>The window host: runs a world in a native window with OpenGL drawing, sound and desktop input.</summary>
public static class WindowHost
{
    /// <summary>True when this build can open a window (the drawing host is present).</summary>
    public static bool Available => false;
}
