/*
 * Checks the drawing work an outline effect asks for, not the pixels it yields. Start builds a
 * headless host around a recording device, which turns camera renders and image passes into lists,
 * and puts an outline component with a layer, a colour and two materials into its world. Both
 * tests then run frames and compare those lists, the component's images and the GUI commands with
 * expected values. Start hands the host back open, so each test takes it over with a using.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class OutlineSystemTests
{
    /// <summary>Records what a drawing host is asked to do: camera renders with the settings of that moment, and passes.</summary>
    private sealed class RecordingDevice : IGraphicsDevice
    {
        /// <summary>
        /// The settings are read during the call, because the camera is put back afterwards and
        /// would then show nothing of how the pass was drawn.
        /// </summary>
        public readonly List<(LayerMask Mask, RenderImage? Target, CameraClearMode Clear, Color Background)> Renders = new();
        public readonly List<(string Material, int Pass, RenderImage? Source, RenderImage? Destination, Vector4 Parameter)> Blits = new();

        public void RenderCamera(World world, Camera camera) =>
            Renders.Add((camera.CullingMask, camera.TargetImage, camera.ClearMode, camera.BackgroundColor));

        /// <summary>
        /// The vector is read here and not from the material later: the blur passes share one
        /// material whose parameter changes from round to round, so a late look would find the last
        /// value in each entry.
        /// </summary>
        public void Blit(World world, RenderImage? source, RenderImage? destination, Material material, int pass) =>
            Blits.Add((material.Name, pass, source, destination, material.GetVector("_Parameter")));

        /// <summary>
        /// The remaining phases of a frame leave no record, so the lists hold nothing but explicit
        /// camera renders and passes.
        /// </summary>
        public void BeginFrame(World world) { }

        public void DrawScene(World world) { }

        public void DrawCanvas(World world) { }

        public void DrawGui(World world) { }

        public void DrawOverlays(World world) { }

        public void EndFrame(World world) { }
    }

    private static readonly LayerMask OutlineLayer = new(1 << 8);
    /// <summary>
    /// Differs from the clear colour expected during the pass, so the test can tell a restored
    /// camera from one left as it was drawn.
    /// </summary>
    private static readonly Color Background = new(0.2f, 0.3f, 0.4f);

    private static (HeadlessHost Host, RecordingDevice Device, Camera Camera, OutlineSystem Outline) Start(Action<OutlineSystem>? setUp = null)
    {
        var device = new RecordingDevice();
        var host = SampleFixtures.Host(graphics: device);
        var camera = SampleFixtures.MainCamera(host.World);
        camera.BackgroundColor = Background;
        var outline = host.World.CreateObject("Outline").AddComponent<OutlineSystem>();
        outline.outlineLayer = OutlineLayer;
        outline.outlineColor = new Color(0.1f, 0.8f, 1f, 1f);
        outline.blurMaterial = new Material("blur");
        outline.outlineMaterial = new Material("outline");
        // Runs after the defaults and before the first frame, so a test can override a setting in
        // time for the first late tick.
        setUp?.Invoke(outline);
        return (host, device, camera, outline);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void One_late_tick_renders_the_layer_once_and_runs_the_passes_in_order(int iterations)
    {
        var (host, device, camera, o) = Start(x => x.outlineIterations = iterations);
        using var scope = host;

        host.RunFrame();

        Assert.Same(camera, o.mainCamera);
        var render = Assert.Single(device.Renders);
        Assert.Equal((OutlineLayer, o.renTexInput, CameraClearMode.SolidColor, new Color(1, 0, 1, 1)), render);
        // The camera is itself again once its pass is done.
        Assert.Equal((LayerMask.Everything, (RenderImage?)null, CameraClearMode.Sky, Background),
            (camera.CullingMask, camera.TargetImage, camera.ClearMode, camera.BackgroundColor));

        // With a downsample of 2 and a size of 1.5 the offset is 0.375; each blur round adds its index.
        var expected = new List<(string, int, RenderImage?, RenderImage?, Vector4)>
        {
            ("outline", 0, o.renTexInput, o.renTexRecolor, Vector4.Zero),
            ("blur", 0, o.renTexRecolor, o.renTexDownsample, new(0.375f, -0.375f, 0, 0)),
        };
        // Each round goes from the downsampled image to the blur image and back, so the result
        // ends in renTexDownsample whatever the count, zero included. Round 0 uses 0.375 and round
        // 1 uses 1.375. Two rounds make seven passes in all, none makes three.
        for (int i = 0; i < iterations; i++)
        {
            var p = new Vector4(i + 0.375f, -0.375f - i, 0, 0);
            expected.Add(("blur", 1, o.renTexDownsample, o.renTexBlur, p));
            expected.Add(("blur", 2, o.renTexBlur, o.renTexDownsample, p));
        }
        expected.Add(("outline", 1, o.renTexRecolor, o.renTexOut, Vector4.Zero));
        Assert.Equal(expected, device.Blits);

        var m = o.outlineMaterial!;
        Assert.Equal(o.outlineColor, m.GetColor("_OutlineCol"));
        Assert.Equal((1f, 0f), (m.GetFloat("_GradientStrengthModifier"), m.GetFloat("_Solid")));
        Assert.Same(o.renTexDownsample, m.GetTexture("_BlurTex"));
        var gui = Assert.Single(host.World.Gui.Commands.ToArray());
        Assert.Same(o.renTexOut, gui.Image);
        Assert.Equal(new Engine.UI.Rect(0, 0, 1280, 720), gui.Rect);
    }

    [Theory]
    [InlineData(1000, 1000)]   // another shape
    [InlineData(1920, 1080)]   // the same shape, more pixels: the logical screen stays 1280 x 720
    public void The_images_follow_the_window_pixels_from_the_next_late_tick(int width, int height)
    {
        // Half scale makes the default 1280 x 720 window give images of 640 x 360; 1000 x 1000
        // then gives 500 x 500.
        var (host, _, _, o) = Start(x => x.outlineUpscale = 0.5f);
        using var scope = host;
        host.RunFrame();
        var first = o.renTexInput!;
        Assert.Equal((640, 360), (first.Width, first.Height));

        // With no change of size the second frame must reuse the image instead of making a new
        // one.
        host.RunFrame();
        Assert.Same(first, o.renTexInput);

        host.World.Screen.SetWindowSize(width, height);
        // Resizing alone replaces nothing; the swap waits for the frame below.
        Assert.Same(first, o.renTexInput);
        host.RunFrame();
        var images = new[] { o.renTexInput, o.renTexRecolor, o.renTexDownsample, o.renTexBlur, o.renTexOut };
        Assert.All(images, i => Assert.Equal((width / 2, height / 2), (i!.Width, i.Height)));
        // The passes read one image while writing another, so no two of the five may be the same
        // object.
        Assert.Equal(5, images.Distinct().Count());
        // The remembered size is in window pixels, before the upscale factor is applied.
        Assert.Equal(new Vector2(width, height), o.prevSize);
        // Drawn over the whole logical screen, whatever its pixels.
        var screen = host.World.Screen;
        Assert.Equal(new Engine.UI.Rect(0, 0, screen.Width, screen.Height), host.World.Gui.Commands.ToArray().Last().Rect);
    }
}
