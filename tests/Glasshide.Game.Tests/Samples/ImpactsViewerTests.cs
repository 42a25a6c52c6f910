/*
 * Plays the impacts scene through its cameraScript component and checks the effect replay cycle,
 * the on-screen buttons and what happens when a template is missing. Each test makes a Viewer,
 * which loads the scene and runs the frame that starts the first cycle. NextCycle then waits for
 * ready and enters a new cycle, and Replayed waits until that cycle's emitter plays. Buttons are
 * pressed by simulated touches, and the logged numbers show the effect index of each cycle.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class ImpactsViewerTests
{
    /// <summary>
    /// In fxNum order, from 0 for Dirt to 7 for Glass; the list of copies it is compared with must
    /// follow the same order.
    /// </summary>
    private static readonly string[] Captions = { "Dirt", "Metal", "Water", "Flesh", "Wood", "Brick", "Concrete", "Glass" };

    /// <summary>
    /// Owns the host, so tests hold it in a using. After construction the dirt cycle is under way,
    /// and Replayed can be called without a NextCycle.
    /// </summary>
    private sealed class Viewer : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly MemoryLogSink Log = new();
        public readonly cameraScript Script;

        public Viewer(string? contentRoot = null)
        {
            // The sink is attached before the host is built so that it also catches the number
            // logged in the first frame.
            var log = new Log();
            log.AddSink(Log);
            Host = new HeadlessHost(new WorldOptions
            {
                Seed = 1,
                Log = log,
                ContentRoot = contentRoot ?? ContentLibrary.FindDefaultRoot(),
                ComponentAssemblies = new[] { GameAssembly.Instance },
            }, step: 0.02);
            Assert.True(Host.LoadScene("impacts"));
            Host.RunFrame();
            Script = Host.World.FindFirst<cameraScript>()!;
        }

        public ParticleEmitter Emitter(string copy) => Host.World.Find(copy)!.GetComponent<ParticleEmitter>()!;

        /// <summary>Runs to the start of the next replay cycle.</summary>
        public void NextCycle()
        {
            // The limit of 100 frames is 2 s at a step of 0.02. The frame after the wait starts
            // the cycle, which clears ready.
            Host.RunUntil(() => Script.ready, 100, "the viewer to be ready for the next cycle");
            Host.RunFrame();
            Assert.False(Script.ready);
        }

        /// <summary>Runs through the current cycle to its replay and says which effect copy played.</summary>
        public string Replayed()
        {
            // The name is read before the wait and the emitter must still be silent, so call this
            // once in a cycle, before its effect plays.
            var copy = Script.fxString!;
            var emitter = Emitter(copy);
            Assert.False(emitter.IsPlaying);
            Host.RunUntil(() => emitter.IsPlaying, 40, "the effect to play");
            return copy;
        }

        /// <summary>Clicks the GUI button whose rectangle starts at (x, y) from the top-left.</summary>
        public void Click(float x, float y)
        {
            // Touch positions count y from the bottom of a 720-pixel-high screen, GUI rectangles
            // from the top. The button at (20, 80) is touched at (70, 630), a little inside its
            // corner.
            Host.TouchAt(new Vector2(x + 50f, 720f - (y + 10f)));
            // Press and release each get a frame, so a click also moves the replay cycle on by two
            // frames.
            Host.RunFrame();
            Host.ClearTouches();
            Host.RunFrame();
        }

        public void ToggleNext() => Click(20, 80);

        public IEnumerable<string> Numbers => Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Start_makes_one_copy_of_each_effect_turned_up_and_replays_the_dirt_once_a_cycle()
    {
        using var v = new Viewer();
        var s = v.Script;
        var copies = new[] { s.myFX, s.myFX_Metal, s.myFX_Water, s.myFX_Flesh, s.myFX_Wood, s.myFX_Brick, s.myFX_Concrete, s.myFX_Glass };
        for (int i = 0; i < 8; i++)
        {
            var copy = copies[i]!;
            Assert.Equal($"impact{Captions[i]}(Clone)", copy.Name);
            Assert.Equal(Vector3.Zero, copy.Transform.Position);
            Assert.Equal(0f, Vector3.Distance(Vector3.UnitY, copy.Transform.Forward), 4);
            Assert.NotNull(copy.GetComponent<ParticleEmitter>());
        }
        Assert.Equal("Dirt", s.myText);
        Assert.Equal("impactDirt(Clone)", s.fxString);
        Assert.Equal("impactDirt(Clone)", v.Replayed());
        v.NextCycle();
        Assert.Equal("impactDirt(Clone)", v.Replayed());
        Assert.Equal(new[] { "0", "0" }, v.Numbers);
        // Only the replayed effect ever played: the others were made quiet.
        Assert.All(copies.Skip(1), c => Assert.Equal(0, c!.GetComponent<ParticleEmitter>()!.AliveCount));

        // The camera circles at height 1.75, 2.75 from the middle, looking down at it.
        var cam = s.Transform.Position;
        Assert.Equal(1.75f, cam.Y, 4);
        // Only the radius is checked, as the place on the circle depends on how many frames have
        // run.
        Assert.Equal(2.75f, new Vector2(cam.X, cam.Z).Length(), 3);
        Assert.Equal(35f, s.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void Toggle_next_past_glass_replays_glass_once_more_then_wraps_to_dirt()
    {
        using var v = new Viewer();
        v.Script.fxNum = 7;
        v.NextCycle();
        Assert.Equal("Glass", v.Script.myText);
        v.ToggleNext();
        // The button adds one without wrapping. The wrap to 0 comes at the start of the next
        // cycle, and that cycle keeps the old caption and effect.
        Assert.Equal(8, v.Script.fxNum);

        v.NextCycle();
        Assert.Equal(0, v.Script.fxNum);
        Assert.Equal("Glass", v.Script.myText);
        Assert.Equal("impactGlass(Clone)", v.Replayed());

        v.NextCycle();
        Assert.Equal("Dirt", v.Script.myText);
        Assert.Equal("impactDirt(Clone)", v.Replayed());
        // The third entry is 0 although glass was replayed, since the number is reset before it is
        // logged.
        Assert.Equal(new[] { "0", "7", "0", "0" }, v.Numbers);
    }

    [Fact]
    public void Two_presses_within_one_cycle_skip_an_effect()
    {
        using var v = new Viewer();
        v.ToggleNext();
        v.ToggleNext();
        // Presses change only the number; the caption follows at the next cycle. From 0 two
        // presses give 2, so Metal (1) is never shown.
        Assert.Equal("Dirt", v.Script.myText);
        v.NextCycle();
        Assert.Equal("Water", v.Script.myText);
        Assert.Equal("impactWater(Clone)", v.Replayed());
    }

    [Fact]
    public void The_view_buttons_switch_the_floor_and_the_sky()
    {
        using var v = new Viewer();
        var floor = v.Host.World.Find("impactPlane")!.GetComponent<MeshRenderer>()!;
        var camera = v.Host.World.Find("Main Camera")!.GetComponent<Camera>()!;
        Assert.Equal(CameraClearMode.Sky, camera.ClearMode);

        v.Click(20, 190);
        Assert.False(floor.Enabled);
        v.Click(20, 220);
        Assert.Equal(CameraClearMode.SolidColor, camera.ClearMode);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), camera.BackgroundColor);
        v.Click(20, 190);
        v.Click(20, 220);
        Assert.True(floor.Enabled);
        Assert.Equal(CameraClearMode.Sky, camera.ClearMode);

        // A camera that draws over another one is left as it is.
        camera.ClearMode = CameraClearMode.DepthOnly;
        v.Click(20, 220);
        Assert.Equal(CameraClearMode.DepthOnly, camera.ClearMode);
        // The effects go on replaying through all of it.
        v.NextCycle();
        Assert.Equal("impactDirt(Clone)", v.Replayed());
    }

    [Fact]
    public void A_missing_template_stops_the_cycle_that_needs_it_for_good()
    {
        // Works on its own copy of the content, because deleting a template from the default root
        // would affect the other tests.
        var root = Path.Combine(Path.GetTempPath(), "glasshide-impacts-" + Guid.NewGuid().ToString("N")[..8]);
        CopyFolder(ContentLibrary.FindDefaultRoot(), root);
        File.Delete(Path.Combine(root, "templates", "effects", "impactMetal.json"));
        try
        {
            // Declared inside the try so that the host is disposed before finally deletes its
            // folder.
            using var v = new Viewer(root);
            // The start call made the dirt copy and stopped at the metal one.
            Assert.NotNull(v.Script.myFX);
            Assert.Null(v.Script.myFX_Metal);
            Assert.Null(v.Script.myFX_Glass);
            Assert.Equal("impactDirt(Clone)", v.Replayed());

            v.ToggleNext();
            v.NextCycle();
            Assert.Equal("Metal", v.Script.myText);
            // 200 frames are 4 s, twice the longest wait NextCycle allows. ready stays false, and
            // the single 1 in the log shows that the cycle began once and was not repeated.
            v.Host.RunFrames(200);
            Assert.False(v.Script.ready);
            Assert.Equal(new[] { "0", "1" }, v.Numbers.Take(2));
            Assert.Single(v.Numbers, n => n == "1");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_viewer_runs_ten_seconds_of_clicking_without_an_error()
    {
        using var v = new Viewer();
        // Nine presses from 0 must pass the last index, 7, so the wrap is exercised too.
        for (int i = 0; i < 9; i++)
        {
            v.ToggleNext();
            v.Host.RunFrames(40);
        }
        v.Click(20, 190);
        v.Click(20, 220);
        // Frames includes the constructor's frame. The loop takes 9 x 42 and the two clicks 4, so
        // 383 have run and 217 remain.
        v.Host.RunFrames((int)(600 - v.Host.Frames));
        Assert.Equal(600, v.Host.Frames);
        Assert.Equal(0, v.Host.World.Guard.FailureCount);
        Assert.Equal(0, v.Host.World.Log.ErrorCount);
        var texts = v.Host.World.Gui.Commands.ToArray().Select(c => c.Text).ToArray();
        Assert.Equal(new[] { "Effect Options", v.Script.myText, "View Options", "Toggle Next", "Toggle Floor", "Toggle Skybox" }, texts);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target root is also made
        // separately, for a source without subfolders.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
