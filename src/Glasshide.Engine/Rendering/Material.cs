using System.Numerics;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour times a texture, lit or unlit, opaque or blended, plus named values for
/// special programs. The common values have names too: "_Color" (colour), "_MainTex" (texture, with its offset
/// and scale), "_EmissionColor" (light of its own). A material is shared by every renderer that uses it;
/// <see cref="Renderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string ColorName = "_Color";
    public const string MainTextureName = "_MainTex";
    public const string EmissionName = "_EmissionColor";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSource?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> textureTransforms = new(StringComparer.Ordinal);

    public Material(string name = "material") => Name = name;

    /// <summary>A copy with every value of <paramref name="source"/>; later changes to either stay their own.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Emission = source.Emission;
        Transparent = source.Transparent;
        Additive = source.Additive;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        Shader = source.Shader;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.textureTransforms) textureTransforms[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Multiplies the texture; its alpha is the surface's opacity when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The surface texture (white when none).</summary>
    public TextureSource? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off by itself, added after lighting (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Blended over what is behind it and drawn after every opaque surface, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>With <see cref="Transparent"/>: adds light instead of covering (flashes, glows).</summary>
    public bool Additive { get; set; }

    /// <summary>Shows its colour as it is, with neither light nor shade (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws both sides of each triangle (leaves, glass panes, flat cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Name of a registered program to draw with instead of the standard lit one (null: standard).</summary>
    public string? Shader { get; set; }

    /// <summary>Bumped by every change, so a drawing host can tell when its cached values are stale.</summary>
    public int Version { get; private set; }

    internal Dictionary<string, float> Floats => floats;

    internal Dictionary<string, Vector4> Vectors => vectors;

    internal Dictionary<string, TextureSource?> Textures => textures;

    public void SetColor(string name, Color value)
    {
        if (name == ColorName) Color = value;
        else if (name == EmissionName) Emission = value;
        else vectors[name] = value.ToVector4();
        Version++;
    }

    /// <summary>The colour of that name (white when never set).</summary>
    public Color GetColor(string name)
    {
        if (name == ColorName) return Color;
        if (name == EmissionName) return Emission;
        return vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.White;
    }

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    /// <summary>The number of that name (0 when never set).</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetVector(string name, Vector4 value)
    {
        if (name == ColorName) Color = Color.FromVector4(value);
        else if (name == EmissionName) Emission = Color.FromVector4(value);
        else vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name)
    {
        if (name == ColorName) return Color.ToVector4();
        if (name == EmissionName) return Emission.ToVector4();
        return vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    }

    public void SetTexture(string name, TextureSource? texture)
    {
        if (name == MainTextureName) MainTexture = texture;
        else textures[name] = texture;
        Version++;
    }

    public TextureSource? GetTexture(string name) =>
        name == MainTextureName ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Moves the texture of that name across the surface, in texture units (sprite-sheet frames).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureName) MainTextureOffset = offset;
        else textureTransforms[name] = new Vector4(GetTextureScale(name), offset.X, offset.Y);
        Version++;
    }

    /// <summary>Repeats (above 1) or enlarges (below 1) the texture of that name.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        if (name == MainTextureName) MainTextureScale = scale;
        else textureTransforms[name] = new Vector4(scale, GetTextureOffset(name).X, GetTextureOffset(name).Y);
        Version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        if (name == MainTextureName) return MainTextureOffset;
        return textureTransforms.TryGetValue(name, out var t) ? new Vector2(t.Z, t.W) : Vector2.Zero;
    }

    public Vector2 GetTextureScale(string name)
    {
        if (name == MainTextureName) return MainTextureScale;
        return textureTransforms.TryGetValue(name, out var t) ? new Vector2(t.X, t.Y) : Vector2.One;
    }

    /// <summary>True when a value of that name has been set (the standard names always exist).</summary>
    public bool HasProperty(string name) =>
        name is ColorName or MainTextureName or EmissionName || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public override string ToString() => Name;
}
