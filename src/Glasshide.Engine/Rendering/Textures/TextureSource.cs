namespace Glasshide.Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    /// <summary>Smooth: blends neighbouring pixels (and smaller copies far away).</summary>
    Bilinear,
    /// <summary>Blocky: the nearest pixel, for pixel art and sprite sheets that must not bleed.</summary>
    Point,
}

/// <summary>What happens past the edge of a texture's 0..1 square.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>Anything a material can sample: a texture made from a recipe, or an off-screen image a camera draws into.</summary>
public abstract class TextureSource : UI.IGuiImage
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>The drawing host's GPU copy (made on first use, freed at exit).</summary>
    internal object? DeviceData { get; set; }
}
