using Raylib_cs;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Framebuffers with a colour texture and no depth buffer, for what is drawn flat (text images): a depth buffer
/// as big as the image would be cleared with it and cost its size again in memory for nothing.
/// </summary>
internal static class ColorTargets
{
    /// <summary>A colour-only target of the size given; its Id is 0 when the framebuffer could not be made.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            Rlgl.DisableFramebuffer();
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            return Raylib_cs.Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.DisableFramebuffer();
        return target;
    }
}
