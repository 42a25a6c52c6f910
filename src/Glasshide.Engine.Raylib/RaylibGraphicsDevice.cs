using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Glasshide.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Draws a world with OpenGL through Raylib-cs: cameras in order of depth (those with a target image first), then
/// the UI canvas and the GUI pass. Below a render scale of 1 the screen's cameras draw into an image of that share of
/// the window's pixels, which is then stretched over the window; the interface is drawn at the window's own size.
/// Window thread only; made before the window opens, it touches OpenGL only once attached.
/// </summary>
internal sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly UiPainter ui = new();
    private readonly GpuResources gpu = new();
    private ProgramCache? programs;
    private SceneDrawer? drawer;
    private Blitter? blitter;
    private Camera[] order = new Camera[8];
    private RenderTexture2D scaledTarget;
    // The size the screen's cameras draw at: the window's, or the scaled image's while one is bound.
    private int viewWidth, viewHeight;
    // Screenshots still to write, by frame number, in frame order.
    private readonly List<(long Frame, Stream Output)> screenshots = new();

    /// <summary>The device of the open window, for painters that draw engine images (one window per process).</summary>
    internal static RaylibGraphicsDevice? Current { get; private set; }

    /// <summary>How many of the asked-for screenshots have been written.</summary>
    public int ScreenshotsWritten { get; private set; }

    public string? ScreenshotError { get; private set; }

    /// <summary>Triangles the last frame drew, every camera together.</summary>
    public int LastTriangles { get; private set; }

    internal GpuResources Gpu => gpu;

    /// <summary>Compiles the programs and gets ready to draw <paramref name="world"/> (after the window opened).</summary>
    public void Attach(World world)
    {
        programs = new ProgramCache(world.Log);
        programs.Attach(world.Rendering.Shaders);
        drawer = new SceneDrawer(gpu, programs, world.Rendering.Textures.Named("shadow"));
        blitter = new Blitter(gpu, programs, drawer.FullScreen);
        // The GUI can draw any texture or off-screen image; they are stored bottom row first.
        ui.ImageResolver = image => image is TextureSource source && TextureOf(source) is { Id: > 0 } tex ? (tex, true) : null;
        Current = this;
    }

    /// <summary>Writes frame <paramref name="frame"/> (counting from 1) as PNG into <paramref name="output"/> once it is drawn, before it is shown.</summary>
    public void RequestScreenshot(long frame, Stream output)
    {
        screenshots.Add((frame, output));
        screenshots.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
    }

    private readonly List<Rendering.Texture> madeTextures = new();
    private readonly List<Rendering.Mesh> madeMeshes = new();
    private readonly System.Diagnostics.Stopwatch uploadClock = new();

    /// <summary>
    /// While a scene is read in the background, its textures, meshes and sprites go up to the GPU a few at a time as they are
    /// made, within a small share of each frame, so the new scene's first frame does not carry them all.
    /// </summary>
    private void UploadWhileLoading(World world)
    {
        if (!world.SceneLoading) return;
        uploadClock.Restart();
        madeTextures.Clear();
        world.Rendering.Textures.CopyMade(madeTextures);
        for (int i = 0; i < madeTextures.Count && uploadClock.ElapsedMilliseconds < 6; i++)
        {
            if (madeTextures[i].DeviceData == null) gpu.Texture(madeTextures[i]);
        }
        madeMeshes.Clear();
        world.Rendering.Meshes.CopyMade(madeMeshes);
        for (int i = 0; i < madeMeshes.Count && uploadClock.ElapsedMilliseconds < 8; i++)
        {
            if (madeMeshes[i].DeviceData == null) gpu.Mesh(madeMeshes[i]);
        }
        madeTextures.Clear();
        madeMeshes.Clear();
        ui.UploadMadeSprites(uploadClock, 10);
    }

    public void BeginFrame(World world)
    {
        gpu.Sweep();
        UploadWhileLoading(world);
        ui.PrepareCanvas(world);
        RL.BeginDrawing();
        viewWidth = RL.GetRenderWidth();
        viewHeight = RL.GetRenderHeight();
    }

    public void DrawScene(World world)
    {
        if (drawer == null) return;
        LastTriangles = 0;
        var cams = world.Rendering.Cameras;
        if (order.Length < cams.Count) order = new Camera[cams.Count * 2];
        int n = 0;
        for (int i = 0; i < cams.Count; i++) order[n++] = cams[i];
        // Cameras with a target image draw first, so the screen's cameras can show what they made; then by depth.
        for (int i = 1; i < n; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && Before(c, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
        bool screenDrawn = false;
        bool scaled = false;
        for (int i = 0; i < n; i++)
        {
            var cam = order[i];
            // Cameras with a target image come first: the screen's begin here.
            if (cam.TargetImage == null && !screenDrawn)
            {
                screenDrawn = true;
                scaled = BeginScaled(world.Rendering.RenderScale);
            }
            RenderCamera(world, cam);
        }
        Array.Clear(order, 0, n);
        if (scaled) EndScaled();
        if (!screenDrawn)
        {
            var sky = world.Environment.SkyHorizon;
            RL.ClearBackground(new Raylib_cs.Color(Byte(sky.R), Byte(sky.G), Byte(sky.B), (byte)255));
        }
    }

    /// <summary>Binds the image the screen's cameras draw into below a render scale of 1; false at full scale.</summary>
    private bool BeginScaled(float renderScale)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        viewWidth = w;
        viewHeight = h;
        if (renderScale >= 0.999f) return false;
        int sw = Math.Max(1, (int)MathF.Round(w * renderScale)), sh = Math.Max(1, (int)MathF.Round(h * renderScale));
        if (scaledTarget.Id == 0 || scaledTarget.Texture.Width != sw || scaledTarget.Texture.Height != sh)
        {
            if (scaledTarget.Id != 0) RL.UnloadRenderTexture(scaledTarget);
            scaledTarget = RL.LoadRenderTexture(sw, sh);
            RL.SetTextureFilter(scaledTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(scaledTarget);
        viewWidth = sw;
        viewHeight = sh;
        return true;
    }

    /// <summary>Stretches the scaled image over the window, as it is (no blending).</summary>
    private void EndScaled()
    {
        RL.EndTextureMode();
        viewWidth = RL.GetRenderWidth();
        viewHeight = RL.GetRenderHeight();
        var t = scaledTarget.Texture;
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, viewWidth, viewHeight), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static bool Before(Camera a, Camera b)
    {
        bool ta = a.TargetImage != null, tb = b.TargetImage != null;
        if (ta != tb) return ta;
        return a.Depth < b.Depth;
    }

    public void RenderCamera(World world, Camera camera)
    {
        if (drawer == null) return;
        var target = camera.TargetImage;
        if (target != null)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginTextureMode(gpu.RenderImage(target));
            drawer.Render(world, camera, target.Width, target.Height);
            RL.EndTextureMode();
        }
        else
        {
            if (viewWidth <= 0) viewWidth = RL.GetRenderWidth();
            if (viewHeight <= 0) viewHeight = RL.GetRenderHeight();
            drawer.Render(world, camera, viewWidth, viewHeight);
        }
        LastTriangles += drawer.LastTriangles;
    }

    public void Blit(World world, RenderImage? source, RenderImage? destination, EngineMaterial material, int pass) =>
        blitter?.Blit(source, destination, material, pass);

    public void DrawCanvas(World world) => ui.DrawCanvas(world);

    public void DrawGui(World world) => ui.DrawGui(world);

    public void DrawOverlays(World world) => ui.DrawOverlays(world);

    public void EndFrame(World world)
    {
        while (screenshots.Count > 0 && world.Clock.Frame >= screenshots[0].Frame)
        {
            WriteScreenshot(screenshots[0].Output);
            screenshots.RemoveAt(0);
        }
        RL.EndDrawing();
    }

    /// <summary>
    /// The GL texture of an engine image, uploading or making it first. Every texture of this device is stored
    /// bottom row first (v up): when drawing one with DrawTexturePro, give the source rectangle a negative height.
    /// </summary>
    internal Texture2D TextureOf(TextureSource source) => source switch
    {
        RenderImage r => gpu.RenderImage(r).Texture,
        Rendering.Texture t => gpu.Texture(t),
        _ => default,
    };

    /// <summary>Draws an engine image upright into a rectangle of real pixels (top-left origin), tinted.</summary>
    internal void DrawImage(TextureSource source, Rectangle destination, Raylib_cs.Color tint)
    {
        var tex = TextureOf(source);
        if (tex.Id == 0) return;
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), destination, System.Numerics.Vector2.Zero, 0f, tint);
    }

    private unsafe void WriteScreenshot(Stream output)
    {
        // Read back the frame just drawn, before the swap: what the player is about to see.
        Rlgl.DrawRenderBatchActive();
        var scale = RL.GetWindowScaleDPI();
        int width = (int)(RL.GetScreenWidth() * scale.X), height = (int)(RL.GetScreenHeight() * scale.Y);
        try
        {
            if (FrameReadback.TryWrite(output, width, height))
            {
                FlushPicture(output);
                ScreenshotsWritten++;
                return;
            }
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            ScreenshotError = e.Message;
            return;
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                ScreenshotError = "the picture could not be read back";
                return;
            }
            var pixels = new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * 4));
            PngEncoder.Write(output, pixels, image.Width, image.Height);
            FlushPicture(output);
            ScreenshotsWritten++;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            ScreenshotError = e.Message;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void FlushPicture(Stream output)
    {
        if (output is FileStream file) file.Flush(flushToDisk: true);
        else output.Flush();
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    public void Dispose()
    {
        if (Current == this) Current = null;
        if (scaledTarget.Id != 0) RL.UnloadRenderTexture(scaledTarget);
        ui.Dispose();
        drawer?.Dispose();
        programs?.Dispose();
        gpu.Dispose();
    }
}
