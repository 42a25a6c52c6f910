namespace Glasshide.Engine.UI;

/// <summary>
/// Something the GUI can draw into a rectangle: a sprite, or an image the renderer made (an off-screen camera
/// image). The drawing host knows how to find its pixels.
/// </summary>
public interface IGuiImage
{
    int Width { get; }

    int Height { get; }
}
