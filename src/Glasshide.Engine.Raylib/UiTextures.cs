using Glasshide.Engine.UI;
using Raylib_cs;

namespace Glasshide.Engine.Raylib;

/// <summary>GPU copies of sprites, uploaded the first time each is drawn and kept (sprites never change).</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> textures = new();

    /// <summary>True once the sprite has its texture.</summary>
    public bool Has(Sprite sprite) => textures.ContainsKey(sprite);

    public unsafe Texture2D For(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var t)) return t;
        // Icons are often drawn well below their size: mipmaps keep them smooth.
        var chain = Rendering.MipChain.Build(sprite.Pixels, sprite.Width, sprite.Height, out int levels);
        fixed (byte* pixels = chain)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        textures[sprite] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
