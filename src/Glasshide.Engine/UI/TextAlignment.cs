namespace Glasshide.Engine.UI;

/// <summary>Where text sits in its rectangle: three rows (upper, middle, lower) by three columns.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

internal static class TextAlignmentExtensions
{
    /// <summary>0, 0.5 or 1: how far across the free width the text moves.</summary>
    public static float Horizontal(this TextAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0, 0.5 or 1: how far down the free height the text moves.</summary>
    public static float Vertical(this TextAlignment a) => (int)a / 3 * 0.5f;
}
