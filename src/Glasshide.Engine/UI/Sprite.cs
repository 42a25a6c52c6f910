using System.Collections.Concurrent;

namespace Glasshide.Engine.UI;

/// <summary>
/// A picture for widgets and the GUI: straight-alpha RGBA pixels, top row first. Sprites are made once from
/// recipes (or from pixels in code), shared and never changed, so the drawing host can upload each one once.
/// </summary>
public sealed class Sprite : IGuiImage
{
    private static readonly ConcurrentDictionary<string, Sprite> RecipeCache = new(StringComparer.Ordinal);

    private readonly byte[] pixels;

    /// <summary>Makes a sprite from <paramref name="width"/> × <paramref name="height"/> RGBA pixels (copied).</summary>
    /// <param name="border">Pixels on each side kept unstretched when the sprite fills a larger rectangle (rounded corners).</param>
    /// <param name="density">Texture pixels per logical pixel: a border of 24 at density 2 keeps 12 logical pixels.</param>
    public Sprite(string name, int width, int height, ReadOnlySpan<byte> rgba, int border = 0, float density = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size, not {width}×{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite '{name}' of {width}×{height} needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        if (border < 0 || border * 2 > Math.Min(width, height)) throw new ArgumentOutOfRangeException(nameof(border), $"sprite '{name}': border {border} does not fit {width}×{height}");
        if (!(density > 0)) throw new ArgumentOutOfRangeException(nameof(density));
        Name = name ?? "";
        Width = width;
        Height = height;
        Border = border;
        Density = density;
        pixels = rgba.ToArray();
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Texture pixels on each side that keep their size when the sprite is stretched (0: stretch it all).</summary>
    public int Border { get; }

    /// <summary>Texture pixels per logical pixel.</summary>
    public float Density { get; }

    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>The pixel array itself, for the drawing host's upload (never written).</summary>
    internal byte[] PixelArray => pixels;

    /// <summary>Names of the recipes that need no parameters: "heart", "rounded", "crosshair"...</summary>
    public static IReadOnlyList<string> BuiltInNames => SpriteShapes.Names;

    /// <summary>The built-in sprite <paramref name="name"/> in white (tint it with a widget's colour).</summary>
    public static Sprite Named(string name) => TryNamed(name, out var s)
        ? s
        : throw new ArgumentException($"no built-in sprite '{name}' (there are: {string.Join(", ", BuiltInNames)})", nameof(name));

    public static bool TryNamed(string name, out Sprite sprite)
    {
        sprite = null!;
        if (!SpriteShapes.IsKnown(name)) return false;
        sprite = FromRecipe(new SpriteRecipe { Shape = name });
        return true;
    }

    /// <summary>The sprite a recipe draws; the same recipe gives the same (cached) sprite.</summary>
    public static Sprite FromRecipe(SpriteRecipe recipe)
    {
        var problem = recipe.Problem();
        if (problem != null) throw new ArgumentException(problem, nameof(recipe));
        return RecipeCache.GetOrAdd(recipe.Key(), static (_, r) => SpriteShapes.Render(r), recipe);
    }

    /// <summary>Adds every sprite made from a recipe so far to <paramref name="into"/> (a scene read in the background may be adding more).</summary>
    public static void CopyMade(List<Sprite> into)
    {
        foreach (var pair in RecipeCache) into.Add(pair.Value);
    }

    public override string ToString() => $"sprite '{Name}' {Width}×{Height}";
}
