namespace Glasshide.Engine.Core;

/// <summary>
/// The screen as behaviours see it: a logical screen <see cref="LogicalHeight"/> pixels high and as wide as the
/// window's aspect gives, so positions and GUI rectangles keep their meaning at any window size. The window's
/// real size is kept beside it for the drawing host.
/// </summary>
public sealed class Screen
{
    /// <summary>Height of the logical screen in logical pixels.</summary>
    public const int LogicalHeight = 720;

    private int logicalHeight = LogicalHeight;

    /// <summary>Window width in real pixels.</summary>
    public int PixelWidth { get; private set; } = WindowDefaults.Width;

    /// <summary>Window height in real pixels.</summary>
    public int PixelHeight { get; private set; } = WindowDefaults.Height;

    /// <summary>Logical width: the logical height times the window's aspect, rounded.</summary>
    public int Width { get; private set; } = WindowDefaults.Width;

    /// <summary>Logical height (720 unless a test asks for another).</summary>
    public int Height => logicalHeight;

    /// <summary>Real pixels per logical pixel.</summary>
    public float Scale => PixelHeight / (float)logicalHeight;

    /// <summary>Raised after the window size changed (the next late tick sees the new size).</summary>
    public event Action? Resized;

    /// <summary>Sets the window's size in real pixels; the host calls this when the window changes.</summary>
    public void SetWindowSize(int pixelWidth, int pixelHeight)
    {
        pixelWidth = Math.Max(1, pixelWidth);
        pixelHeight = Math.Max(1, pixelHeight);
        int width = (int)MathF.Round(logicalHeight * pixelWidth / (float)pixelHeight);
        if (pixelWidth == PixelWidth && pixelHeight == PixelHeight && width == Width) return;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Width = Math.Max(1, width);
        Resized?.Invoke();
    }

    /// <summary>Changes the logical height (tests of size-dependent layouts); the width follows the aspect.</summary>
    public void SetLogicalHeight(int height)
    {
        logicalHeight = Math.Max(1, height);
        int w = PixelWidth, h = PixelHeight;
        PixelWidth = 0;
        SetWindowSize(w, h);
    }

    /// <summary>Converts real window pixels (top-left origin) to logical pixels with the origin at the bottom-left.</summary>
    public System.Numerics.Vector2 WindowToPointer(float x, float y) =>
        new(x / Scale, Height - y / Scale);
}
