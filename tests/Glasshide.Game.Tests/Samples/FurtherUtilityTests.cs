/*
 * Runs five sample components (FpsCounter, AnimatedTextureUV, LightAnimation, DemoController and
 * Butterfly) in a headless host and checks the state they leave after a counted number of frames.
 * The first three sit on objects built in code. The other two come from a JSON scene that
 * Templates stores beside three small templates, so that content must exist before the host that
 * loads it. Each test makes its own host, so nothing carries over from one to another.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class FurtherUtilityTests
{
    private static IEnumerable<SceneObject> Live(World world, string name) =>
        world.RootObjects.Where(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void The_frame_counter_shows_at_start_and_each_press_of_f1_toggles_it_once()
    {
        using var host = SampleFixtures.Host();
        var counter = host.World.CreateObject("Counter").AddComponent<FpsCounter>();
        // Matches the exact text of a zero rate, so the check relies on the counter still showing
        // 0.00 during these few frames.
        bool Shown() => host.World.Gui.Commands.ToArray().Any(c => c.Kind == GuiCommandKind.Label && c.Text == "FPS : 0.00");

        host.RunFrame();
        Assert.True(counter.bShow);
        Assert.True(Shown());

        host.Hold(Key.F1);
        host.RunFrames(5);
        Assert.False(counter.bShow);
        Assert.False(Shown());

        host.Release(Key.F1);
        host.RunFrame();
        host.Tap(Key.F1);
        host.RunFrame();
        Assert.True(counter.bShow);
    }

    /// <summary>
    /// The sheet has 8 columns and 4 rows (scale 0.125 by 0.25) and plays 10 frames a second. At
    /// 0.95 s the frame is 9: column 1 gives u = 0.125, and row 1 from the top gives v = 1 - 0.25 -
    /// 0.25 = 0.5, because v counts from the bottom.
    /// </summary>
    [Theory]
    [InlineData(19, 0.125f, 0.5f)]    // 0.95 s: frame 9, second column of the second row
    [InlineData(63, 0.875f, 0f)]      // 3.15 s: frame 31, the bottom-right one
    [InlineData(83, 0.125f, 0.5f)]    // 4.15 s: the sheet has come round once (3.2 s) to frame 9 again
    public void The_sprite_sheet_shows_the_frame_of_the_time_read_from_the_top_row(int frames, float u, float v)
    {
        using var host = SampleFixtures.Host(step: 0.05);
        var quad = host.World.CreateObject("Quad");
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material("sheet");
        quad.AddComponent<AnimatedTextureUV>();

        host.RunFrames(frames);

        var m = quad.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(new Vector2(u, v), m.GetTextureOffset(Material.MainTextureName));
        Assert.Equal(new Vector2(0.125f, 0.25f), m.GetTextureScale(Material.MainTextureName));
    }

    /// <summary>
    /// Looping takes precedence over disableOnAnimEnd: the third row sets both and the light stays
    /// on.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 0.5f)]   // one-shot, switched off at the end
    [InlineData(false, false, true, 0.5f)]   // one-shot, keeps the last intensity
    [InlineData(true, true, true, 0.3f)]     // looping: the default intensity, then from the start again
    public void A_light_animation_ends_one_frame_after_its_last_key(bool loop, bool disableOnEnd, bool lit, float intensity)
    {
        using var host = SampleFixtures.Host(step: 0.25);
        var lamp = host.World.CreateObject("Lamp");
        var light = lamp.AddComponent<Light>();
        var anim = lamp.AddComponent<LightAnimation>();
        anim.lightIntenseCurve = Curve.Of((0f, 2f), (1f, 0.5f));
        anim.m_LoopAnimation = loop;
        anim.disableOnAnimEnd = disableOnEnd;
        anim.m_DefaultIntensity = 0.3f;

        // Frame 5 reads the curve at exactly its last key (1 s); the frame after is past the end.
        host.RunFrames(5);
        // The time is already 1.25 s because each frame reads the curve first and then adds its
        // 0.25 s: the five frames read 0, 0.25, 0.5, 0.75 and 1.
        Assert.Equal((true, 0.5f, 1.25f), (light.Enabled, light.Intensity, anim.lightIntenseAnimTime));
        host.RunFrame();
        Assert.Equal((lit, intensity), (light.Enabled, light.Intensity));
        host.RunFrame();
        // The end frame put a looping animation's time back to 0, so this frame reads the first
        // key (2) and moves on to 0.25 s. A one-shot stays frozen at 1.25 s.
        if (loop) Assert.Equal((2f, 0.25f), (light.Intensity, anim.lightIntenseAnimTime));
        else Assert.Equal((lit, 0.5f, 1.25f), (light.Enabled, light.Intensity, anim.lightIntenseAnimTime));
    }

    /// <summary>
    /// Only T0 has a pose, which lets a test see whether a copy takes over its template's position
    /// and rotation.
    /// </summary>
    private static ContentFiles Templates(string scene) => new(
        ("templates/t0.json", """{ "name": "T0", "position": [1, 2, 3], "rotation": [0, 90, 0] }"""),
        ("templates/t1.json", """{ "name": "T1" }"""),
        ("templates/t2.json", """{ "name": "T2" }"""),
        ("scenes/s.json", scene));

    [Fact]
    public void The_effect_switcher_steps_round_its_templates_and_keeps_one_copy()
    {
        using var content = Templates("""
            { "objects": [ { "name": "Demo", "components": [ { "type": "DemoController",
              "m_Particles": [ { "template": "templates/t0" }, { "template": "templates/t1" }, { "template": "templates/t2" } ] } ] } ] }
            """);
        using var host = SampleFixtures.Host(contentRoot: content.Root);
        Assert.True(host.LoadScene("s"));
        var demo = host.World.FindFirst<DemoController>()!;
        host.RunFrame();
        // Nothing is shown before the first call, though the index already stands at 0, so the
        // first step forward gives T1 and not T0.
        Assert.Null(demo.m_OldParticle);

        var shown = new List<string>();
        foreach (int press in new[] { 0, 0, 0, 1 })
        {
            demo.ChangeParticle(press);
            host.RunFrame();
            // IsDestroyed is not filtered here: the replaced copy must have left the root objects
            // by the end of the frame for Single to pass.
            var copies = host.World.RootObjects.Where(o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList();
            shown.Add(Assert.Single(copies).Name);
        }

        // Next, next, next shows 1, 2, 0; previous from 0 wraps to the last.
        Assert.Equal(new[] { "T1(Clone)", "T2(Clone)", "T0(Clone)", "T2(Clone)" }, shown);
        // The index is at 2 here, so two steps back pass T1 and end on T0. The T1 reference is
        // kept to check that the second step destroys it.
        demo.ChangeParticle(1);
        host.RunFrame();
        var t1 = Assert.Single(Live(host.World, "T1(Clone)"));
        demo.ChangeParticle(1);
        host.RunFrame();
        // A copy stands where its template stands.
        var t0 = Assert.Single(Live(host.World, "T0(Clone)"));
        Assert.Equal(new Vector3(1, 2, 3), t0.Transform.Position);
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0, 90, 0), t0.Transform.Rotation)) > 0.99999f);
        Assert.True(t1.IsDestroyed);
    }

    /// <summary>
    /// Returns the host after one frame, so the flies and targets exist. The fixed seed makes the
    /// random picks repeatable; the caller disposes the host.
    /// </summary>
    private static HeadlessHost Swarm(ContentFiles content, double step = 1.0 / 60.0)
    {
        var host = SampleFixtures.Host(step: step, contentRoot: content.Root, seed: 7);
        Assert.True(host.LoadScene("s"));
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// With three templates the index is 0 or 1. With one, leaving out the last would leave nothing
    /// to pick, yet that lone template is still copied.
    /// </summary>
    [Theory]
    [InlineData("t0, t1, t2", "T0 T1")]   // the pick leaves out the upper bound: never the last template
    [InlineData("t0", "T0")]
    public void Butterflies_are_copies_of_all_but_the_last_template_placed_inside_the_zone(string list, string expected)
    {
        var refs = string.Join(", ", list.Split(", ").Select(t => $$"""{ "template": "templates/{{t}}" }"""));
        using var content = Templates($$"""
            { "objects": [ { "name": "Swarm", "position": [10, 1, 0], "components": [ { "type": "Butterfly",
              "zoneSize": [4, 2, 6], "butterflyCount": 40, "butterflyObjects": [ {{refs}} ] } ] } ] }
            """);
        using var host = Swarm(content);
        var swarm = host.World.FindFirst<Butterfly>()!;

        Assert.Equal(40, swarm.flies.Length);
        var kinds = swarm.flies.Select(f => f.Object.Name.Replace("(Clone)", "", StringComparison.Ordinal)).Distinct().Order();
        Assert.Equal(expected, string.Join(" ", kinds));
        var centre = new Vector3(10, 1, 0);
        foreach (var p in swarm.targets.Concat(swarm.flies.Select(f => f.Position)))
        {
            // The zone is centred on the swarm's object, so the limits are half of zoneSize [4, 2,
            // 6], plus a little for rounding.
            var d = Vector3.Abs(p - centre);
            Assert.True(d.X <= 2.0001f && d.Y <= 1.0001f && d.Z <= 3.0001f, $"{p} is outside the zone");
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.25f, false)]
    public void A_butterfly_within_the_arrival_radius_gets_a_new_target_that_frame(float distance, bool newTarget)
    {
        using var content = Templates("""
            { "objects": [ { "name": "Swarm", "components": [ { "type": "Butterfly",
              "zoneSize": [4, 2, 4], "butterflyCount": 1, "butterflyObjects": [ { "template": "templates/t1" } ] } ] } ] }
            """);
        using var host = Swarm(content, step: 0.05);
        var swarm = host.World.FindFirst<Butterfly>()!;
        var fly = swarm.flies[0];
        // Overwrites the random start so that the distance to the target is the one under test.
        fly.Position = Vector3.Zero;
        var target = new Vector3(distance, 0, 0);
        swarm.targets[0] = target;
        swarm.velocities[0] = Vector3.Zero;

        host.RunFrame();

        // The move uses the velocity stored before the frame, here zero, so the fly only turns. It
        // faces the old target even when a new one is drawn in the same frame.
        Assert.Equal(Vector3.Zero, fly.Position);
        Assert.Equal(Vector3.UnitX, Vector3.Round(fly.Forward));
        if (newTarget)
        {
            Assert.NotEqual(target, swarm.targets[0]);
            Assert.Equal(Vector3.Zero, swarm.velocities[0]);
        }
        else
        {
            Assert.Equal(target, swarm.targets[0]);
            // One frame's displacement toward the target at maxSpeed (1 unit per second).
            Assert.Equal(0.05f, swarm.velocities[0].X, 5);
            host.RunFrame();
            Assert.Equal(0.05f, fly.Position.X, 5);
        }
    }
}
