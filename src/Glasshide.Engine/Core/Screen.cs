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
    private int baseHeight = LogicalHeight;
    private float uiScale = 1f;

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
        int height = ScaledHeight(pixelWidth, pixelHeight);
        int width = (int)MathF.Round(height * pixelWidth / (float)pixelHeight);
        if (pixelWidth == PixelWidth && pixelHeight == PixelHeight && width == Width && height == logicalHeight) return;
        logicalHeight = height;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Width = Math.Max(1, width);
        Resized?.Invoke();
    }

    /// <summary>
    /// How large the interface is drawn: 1.5 shows every widget, text and GUI rectangle half as large again. The
    /// logical screen shrinks by the same factor, so anchored widgets keep to their edges and the pointer keeps to
    /// the widgets; but never below <see cref="MinScaledWidth"/> × <see cref="MinScaledHeight"/>, so the largest
    /// panel always fits whole and clear of a banner at the bottom (<see cref="EffectiveUiScale"/> says how much of
    /// the growth a window gets).
    /// </summary>
    public float UiScale => uiScale;

    /// <summary>How much larger the interface is drawn in this window: <see cref="UiScale"/>, or less where the panels would not fit.</summary>
    public float EffectiveUiScale => baseHeight / (float)logicalHeight;

    /// <summary>The smallest logical screen a larger interface may leave: the largest panel, a margin, and a banner below.</summary>
    public const int MinScaledWidth = 800, MinScaledHeight = 540;

    // The logical height for the interface size: the base height shrunk by the scale, as far as the panels fit.
    private int ScaledHeight(int pixelWidth, int pixelHeight)
    {
        int scaled = (int)MathF.Round(baseHeight / uiScale);
        if (uiScale <= 1f) return Math.Max(1, scaled);
        int needed = Math.Max(MinScaledHeight, (int)MathF.Ceiling(MinScaledWidth * pixelHeight / (float)pixelWidth));
        return Math.Max(1, Math.Min(baseHeight, Math.Max(scaled, needed)));
    }

    /// <summary>Sets <see cref="UiScale"/> (the player's option); the logical screen follows at once.</summary>
    public void SetUiScale(float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 2f) : 1f;
        if (scale == uiScale) return;
        uiScale = scale;
        SetLogicalHeight(baseHeight);
    }

    /// <summary>Changes the logical height (tests of size-dependent layouts); the width follows the aspect.</summary>
    public void SetLogicalHeight(int height)
    {
        baseHeight = Math.Max(1, height);
        int w = PixelWidth, h = PixelHeight;
        PixelWidth = 0;
        SetWindowSize(w, h);
    }

    /// <summary>Converts real window pixels (top-left origin) to logical pixels with the origin at the bottom-left.</summary>
    public System.Numerics.Vector2 WindowToPointer(float x, float y) =>
        new(x / Scale, Height - y / Scale);
}
