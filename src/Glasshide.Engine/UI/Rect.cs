using System.Numerics;

namespace Glasshide.Engine.UI;

/// <summary>
/// A rectangle in logical pixels. GUI calls give it from the top-left corner with y downwards; a widget's
/// <see cref="Widget.Rect"/> is given like the pointer, from the bottom-left corner with y upwards.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The rectangle grown by <paramref name="amount"/> on every side.</summary>
    public Rect Expand(float amount) => new(X - amount, Y - amount, Width + 2 * amount, Height + 2 * amount);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}
