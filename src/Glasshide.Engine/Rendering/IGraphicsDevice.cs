using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// What the frame loop asks of a drawing host. The window host draws with OpenGL; the headless host draws
/// nothing. Called on the thread that runs the frame.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Drawing phase of one frame: cameras, the UI canvas, the GUI pass and overlays happen between these.</summary>
    void BeginFrame(World world);

    void DrawScene(World world);

    void DrawCanvas(World world);

    void DrawGui(World world);

    void DrawOverlays(World world);

    void EndFrame(World world);

    /// <summary>Draws one camera now into its target image (or the screen): <see cref="Camera.Render"/>, at any time in a frame.</summary>
    void RenderCamera(World world, Camera camera) { }

    /// <summary>Runs one full-image pass now: <see cref="RenderSystem.Blit"/>.</summary>
    void Blit(World world, RenderImage? source, RenderImage? destination, Material material, int pass) { }
}

/// <summary>Draws nothing: the headless host.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public static readonly NullGraphicsDevice Instance = new();

    public void BeginFrame(World world) { }

    public void DrawScene(World world) { }

    public void DrawCanvas(World world) { }

    public void DrawGui(World world) { }

    public void DrawOverlays(World world) { }

    public void EndFrame(World world) { }
}
