using Glasshide.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Glasshide.Engine.Rendering.Texture;
using EngineTextureFilter = Glasshide.Engine.Rendering.TextureFilter;
using EngineTextureWrap = Glasshide.Engine.Rendering.TextureWrap;
using Mesh = Glasshide.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>The GPU side of a render image: a framebuffer with a colour texture (and a depth buffer).</summary>
internal sealed class GpuRenderImage
{
    public RenderTexture2D Target;
    public int Width;
    public int Height;
}

/// <summary>The GPU side of a recipe texture.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
}

/// <summary>
/// Uploads meshes, textures and render images on first use and keeps their GPU handles with them. Whatever
/// the engine no longer holds is freed a little later, and everything at exit. Window thread only.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly List<(WeakReference<object> Owner, IDisposable? Mesh, uint Texture, RenderTexture2D Target)> owned = new();
    private int sweepCountdown = 120;

    // Position, normal, texture coordinate and colour of one vertex in the engine's arrays.
    private const long VertexBytes = 12 + 12 + 8 + 16;

    /// <summary>Keeps the engine's CPU copy of every mesh it uploads (for a benchmark that uploads the same meshes itself).</summary>
    public bool KeepsMeshData { get; set; }

    /// <summary>Bytes of CPU copies let go after upload so far (textures' pixels and meshes' arrays).</summary>
    public long ReleasedBytes { get; private set; }

    public GpuMesh Mesh(Mesh mesh)
    {
        if (mesh.DeviceData is GpuMesh g) return g;
        g = GpuMesh.Upload(mesh);
        mesh.DeviceData = g;
        owned.Add((new WeakReference<object>(mesh), g, 0, default));
        // As with textures: the GPU holds the vertices from now on (the render benchmark's bare loop reads them later).
        if (!KeepsMeshData && !mesh.VertexDataReleased)
        {
            ReleasedBytes += mesh.VertexCount * VertexBytes + mesh.TriangleCount * 3L * sizeof(int);
            mesh.ReleaseVertexData();
        }
        return g;
    }

    /// <summary>The GL texture id of any texture source (uploading or making it first).</summary>
    public uint TextureId(TextureSource source) => source switch
    {
        EngineTexture t => Texture(t).Id,
        RenderImage r => RenderImage(r).Texture.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    public Texture2D Texture(EngineTexture texture)
    {
        if (texture.DeviceData is GpuTexture g) return g.Texture;
        // Its pixels went up to an earlier device and were let go: plain white rather than nothing at all.
        if (texture.PixelsReleased) return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Engine pixels run top row first with v up; OpenGL's first row is v = 0, so rows go up bottom first.
        int w = texture.Width, h = texture.Height;
        var flipped = new byte[texture.Pixels.Length];
        int row = w * 4;
        for (int y = 0; y < h; y++) Array.Copy(texture.Pixels, (h - 1 - y) * row, flipped, y * row, row);
        bool smooth = texture.Filter == EngineTextureFilter.Bilinear;
        // Repeating surface textures get smaller copies, so distant ground does not shimmer.
        bool mipmapped = smooth && texture.Wrap == EngineTextureWrap.Repeat && IsPowerOfTwo(w) && IsPowerOfTwo(h);
        int levels = 1;
        if (mipmapped) flipped = MipChain.Build(flipped, w, h, out levels);
        uint id;
        fixed (byte* p = flipped) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (mipmapped)
        {
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(tex, smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        }
        RL.SetTextureWrap(tex, texture.Wrap == EngineTextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        texture.DeviceData = new GpuTexture { Texture = tex };
        owned.Add((new WeakReference<object>(texture), null, id, default));
        // The GPU holds the texture from now on; a CPU copy as big would only wait for the exit.
        ReleasedBytes += texture.Pixels.Length;
        texture.ReleasePixels();
        return tex;
    }

    /// <summary>The framebuffer of a render image, made (or remade at a new size) on first use.</summary>
    public RenderTexture2D RenderImage(RenderImage image)
    {
        if (image.DeviceData is GpuRenderImage g && g.Width == image.Width && g.Height == image.Height) return g.Target;
        var target = RL.LoadRenderTexture(image.Width, image.Height);
        RL.SetTextureFilter(target.Texture, image.Filter == EngineTextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, image.Wrap == EngineTextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        image.DeviceData = new GpuRenderImage { Target = target, Width = image.Width, Height = image.Height };
        owned.Add((new WeakReference<object>(image), null, 0, target));
        return target;
    }

    /// <summary>Now and then, frees what belongs to engine objects that are gone (called once a frame).</summary>
    public void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 120;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            if (owned[i].Owner.TryGetTarget(out _)) continue;
            Free(owned[i]);
            owned.RemoveAt(i);
        }
    }

    private static void Free((WeakReference<object> Owner, IDisposable? Mesh, uint Texture, RenderTexture2D Target) r)
    {
        r.Mesh?.Dispose();
        if (r.Texture != 0) Rlgl.UnloadTexture(r.Texture);
        if (r.Target.Id != 0) RL.UnloadRenderTexture(r.Target);
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    public void Dispose()
    {
        foreach (var r in owned)
        {
            Free(r);
            if (r.Owner.TryGetTarget(out var o))
            {
                if (o is Mesh m) m.DeviceData = null;
                else if (o is TextureSource t) t.DeviceData = null;
            }
        }
        owned.Clear();
    }
}
