using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>Draws a world with OpenGL through Raylib-cs: cameras, then the UI canvas and the GUI pass. Window thread only.</summary>
internal sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly UiPainter ui = new();
    private World? world;
    private string? screenshotPath;
    private long screenshotFrame;

    public bool ScreenshotWritten { get; private set; }

    public string? ScreenshotError { get; private set; }

    public void Attach(World w) => world = w;

    /// <summary>Writes frame <paramref name="frame"/> (counting from 1) to a PNG file once it is drawn, before it is shown.</summary>
    public void RequestScreenshot(string path, long frame)
    {
        screenshotPath = Path.GetFullPath(path);
        screenshotFrame = frame;
    }

    public void BeginFrame(World w) => RL.BeginDrawing();

    public void DrawScene(World w)
    {
        var sky = w.Environment.SkyTop;
        RL.ClearBackground(new Raylib_cs.Color((byte)(sky.R * 255), (byte)(sky.G * 255), (byte)(sky.B * 255), (byte)255));
    }

    public void DrawCanvas(World w) => ui.DrawCanvas(w);

    public void DrawGui(World w) => ui.DrawGui(w);

    public void DrawOverlays(World w) { }

    public void EndFrame(World w)
    {
        if (screenshotPath != null && !ScreenshotWritten && w.Clock.Frame >= screenshotFrame) WriteScreenshot(screenshotPath);
        RL.EndDrawing();
    }

    private void WriteScreenshot(string path)
    {
        // Read back the frame just drawn, before the swap: what the player is about to see.
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (RL.ExportImage(image, path)) ScreenshotWritten = true;
            else ScreenshotError = $"could not write '{path}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = e.Message;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        ui.Dispose();
        _ = world;
    }
}
