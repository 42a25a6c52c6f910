/*
 * Loads the garden and outline scenes from content with a fixed seed and checks that their parts
 * work together. One test runs both for ten seconds and looks for errors; the others drive a scene
 * by keys or by setting widget values, then read the objects those should have changed. Load
 * returns a running host that the caller must dispose.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class UtilityScenesTests
{
    private static HeadlessHost Load(string scene)
    {
        var host = SampleFixtures.Host(seed: 5);
        Assert.True(host.LoadScene(scene));
        return host;
    }

    [Theory]
    [InlineData("utilities")]
    [InlineData("outline")]
    public void The_scene_runs_ten_seconds_without_an_error(string scene)
    {
        using var host = Load(scene);
        host.RunFrames(600);
        Assert.Equal(0, host.World.Log.ErrorCount);
        Assert.Equal(0, host.World.Guard.FailureCount);
    }

    /// <summary>
    /// Names of the spawned copies at the root of the scene. Butterflies are left out because they
    /// are there without any key press and would hide which effect is showing.
    /// </summary>
    private static string[] Copies(World world) =>
        world.RootObjects.Where(o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && o.Name != "Butterfly(Clone)").Select(o => o.Name).ToArray();

    [Fact]
    public void In_the_garden_the_arrow_keys_step_through_the_effects_and_the_lights_and_billboards_do_their_part()
    {
        using var host = Load("utilities");
        host.RunFrames(300);
        var w = host.World;
        // Before the first arrow key no effect has been spawned.
        Assert.Empty(Copies(w));

        host.Tap(Key.RightArrow);
        host.RunFrames(2);
        Assert.Equal(new[] { "Smoke(Clone)" }, Copies(w));
        host.Tap(Key.LeftArrow);
        host.RunFrames(2);
        host.Tap(Key.LeftArrow);
        host.RunFrames(2);
        // Comparing the whole list also demands that the earlier copies are gone, not just that
        // Flames has appeared. The step in between is run but not checked.
        Assert.Equal(new[] { "Flames(Clone)" }, Copies(w));

        Assert.Equal(10, w.RootObjects.Count(o => o.Name == "Butterfly(Clone)"));
        // The tree behind the camera is hidden; the ones in view are drawn.
        Assert.False(w.Find("/Trees/Walnut")!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(w.Find("/Trees/Oak")!.GetComponent<MeshRenderer>()!.Enabled);
        // The lantern has warmed up to its last key and stays on.
        var lantern = w.Find("/Arch/Lantern/Glow")!.GetComponent<Light>()!;
        Assert.Equal((true, 1.3f), (lantern.Enabled, lantern.Intensity));
        Assert.Equal(new Color(0.46f, 0.34f, 0.44f), w.Environment.FogColor);
    }

    [Fact]
    public void The_outline_scene_reads_its_two_programs_and_its_controls_reach_the_outline()
    {
        using var host = Load("outline");
        host.RunFrame();
        var w = host.World;
        var outline = w.FindFirst<OutlineSystem>()!;
        Assert.Same(Camera.Main(w), outline.mainCamera);
        // The numbers of passes cover the indices the outline asks for: 0 and 1 of its own
        // material, 0 to 2 of the blur.
        Assert.Equal(2, w.Rendering.Shaders.Find(outline.outlineMaterial!.Shader)!.Passes.Count);
        Assert.Equal(3, w.Rendering.Shaders.Find(outline.blurMaterial!.Shader)!.Passes.Count);

        // The values are set from code and no frame runs before the check, so each widget must
        // pass its change on at once.
        w.Find("/Canvas/Panel/Red")!.GetComponent<Engine.UI.SliderWidget>()!.Value = 0.25f;
        w.Find("/Canvas/Panel/Size")!.GetComponent<Engine.UI.SliderWidget>()!.Value = 4f;
        w.Find("/Canvas/Panel/Solid")!.GetComponent<Engine.UI.ToggleWidget>()!.IsOn = true;
        Assert.Equal((0.25f, 4f, true), (outline.outlineColor.R, outline.outlineSize, outline.solidOutline));

        // The statue spins and bobs about the origin.
        host.RunFrames(60);
        var statue = w.Find("/Statue")!.Transform;
        // The expected pose is computed from the clock, so it holds at whatever time the frames
        // end. After about a second the turn is near 30 degrees, well before Euler angles wrap.
        Assert.Equal(0.15f * MathF.Sin(w.Clock.Time), statue.Position.Y, 4);
        Assert.Equal(30f * w.Clock.Time, MathUtil.ToEuler(statue.Rotation).Y, 1);
    }
}
