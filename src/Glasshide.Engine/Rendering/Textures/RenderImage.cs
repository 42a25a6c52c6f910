namespace Glasshide.Engine.Rendering;

/// <summary>
/// An off-screen image a camera draws into and full-image passes read and write. The drawing host makes its GPU
/// side on first use; an image no longer referenced is freed by the host a little later.
/// </summary>
public sealed class RenderImage : TextureSource
{
    private readonly int width;
    private readonly int height;

    /// <param name="width">Width in pixels (at least 1).</param>
    /// <param name="height">Height in pixels (at least 1).</param>
    /// <param name="depth">Bits of the depth buffer that comes with it: 0 for none (a pass target), 16 or 24 for a camera.</param>
    public RenderImage(int width, int height, int depth = 24)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        Depth = Math.Max(0, depth);
        Wrap = TextureWrap.Clamp;
    }

    public override int Width => width;

    public override int Height => height;

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int Depth { get; }

    public override string ToString() => $"render image {width}×{height}";
}
