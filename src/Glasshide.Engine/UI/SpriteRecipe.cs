using System.Globalization;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// How to draw a sprite: a shape ("rounded", "circle", "heart", "reload"...) at a size in logical pixels, in a
/// colour. Scene data writes one inline (<c>{"shape": "rounded", "radius": 20}</c>) or by name (<c>"heart"</c>).
/// </summary>
public sealed class SpriteRecipe
{
    /// <summary>Largest side, in logical pixels, a recipe may ask for.</summary>
    public const int MaxSize = 512;

    public string Shape { get; set; } = "solid";

    /// <summary>Side of the square picture in logical pixels (used where Width or Height is 0).</summary>
    public int Size { get; set; } = 64;

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Corner radius of "rounded" and "frame", in logical pixels.</summary>
    public float Radius { get; set; } = 12;

    /// <summary>Line width of "ring" and "frame", in logical pixels.</summary>
    public float Thickness { get; set; } = 4;

    public Color Color { get; set; } = Color.White;

    internal int PixelWidth => (Width > 0 ? Width : Size) * SpriteShapes.Density;

    internal int PixelHeight => (Height > 0 ? Height : Size) * SpriteShapes.Density;

    /// <summary>What is wrong with the recipe, or null when it can be drawn.</summary>
    public string? Problem()
    {
        if (!SpriteShapes.IsKnown(Shape)) return $"unknown sprite shape '{Shape}' (there are: {string.Join(", ", SpriteShapes.Names)})";
        int w = Width > 0 ? Width : Size, h = Height > 0 ? Height : Size;
        if (w < 1 || h < 1 || w > MaxSize || h > MaxSize || Width < 0 || Height < 0) return $"sprite size {w}×{h} is outside 1..{MaxSize}";
        bool cornered = Shape is "rounded" or "frame";
        if (cornered && (!(Radius >= 0) || Radius * 2 > Math.Min(w, h))) return $"radius {Radius} does not fit a sprite of {w}×{h}";
        bool stroked = Shape is "ring" or "frame";
        if (stroked && (!(Thickness > 0) || Thickness * 2 > Math.Min(w, h))) return $"thickness {Thickness} does not fit a sprite of {w}×{h}";
        return null;
    }

    internal string Key() => string.Create(CultureInfo.InvariantCulture,
        $"{Shape}|{PixelWidth}|{PixelHeight}|{Radius}|{Thickness}|{Color.R}|{Color.G}|{Color.B}|{Color.A}");
}
