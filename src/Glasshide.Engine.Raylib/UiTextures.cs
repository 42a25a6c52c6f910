using Glasshide.Engine.UI;
using Raylib_cs;

namespace Glasshide.Engine.Raylib;

/// <summary>GPU copies of sprites, uploaded the first time each is drawn and kept (sprites never change).</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> textures = new();

    public unsafe Texture2D For(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var t)) return t;
        fixed (byte* pixels = sprite.PixelArray)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        // Icons are often drawn well below their size: mipmaps keep them smooth.
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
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
