using Glasshide.Engine.Core;

namespace Glasshide.Engine.Raylib;

/// <summary>Draws the UI canvas and the immediate-mode GUI of a world with Raylib-cs, after the 3D scene.</summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>Draws the canvas widgets in hierarchy order (window thread, inside the frame's drawing).</summary>
    public void DrawCanvas(World world) { _ = world; }

    /// <summary>Draws what behaviours asked for in this frame's GUI pass.</summary>
    public void DrawGui(World world) { _ = world; }

    public void Dispose() { }
}
