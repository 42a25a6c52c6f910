using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Tests.Core;

/// <summary>
/// A scene asked for during play read on a worker thread while the current one keeps running. The tests run frames
/// until the worker is done (bounded by a frame count far above what reading these small scenes takes).
/// </summary>
public class BackgroundLoadTests
{
    private static readonly (string, string)[] Scenes =
    {
        ("scenes/a.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "label": "a" } ] } ] }"""),
        // A scene with some weight to read: a hundred objects with a texture each.
        ("scenes/b.json", """{ "objects": [ { "name": "B{i}", "repeat": 100, "components": [ { "type": "MeshRenderer", "mesh": "box", "material": { "texture": { "noise": { "size": 64, "seed": 3 } } } } ] } ] }"""),
        ("scenes/c.json", """{ "objects": [ { "name": "C" } ] }"""),
        ("scenes/broken.json", """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchThing" } ] } ] }"""),
    };

    private static (TempContent Content, HeadlessHost Host, MemoryLogSink Log) Start()
    {
        var content = new TempContent(Scenes);
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var host = new HeadlessHost(new WorldOptions
        {
            ContentRoot = content.Root,
            Log = log,
            LoadScenesInBackground = true,
            ComponentAssemblies = new[] { typeof(Probe).Assembly },
        });
        Assert.True(host.LoadScene("a"));
        return (content, host, lines);
    }

    [Fact]
    public void The_current_scene_runs_on_while_the_next_is_read_and_the_next_replaces_it_at_the_end_of_a_frame()
    {
        var (content, host, _) = Start();
        using (content)
        using (host)
        {
            var probe = host.World.Find("A")!.GetComponent<Probe>()!;
            host.World.LoadScene("b");
            host.RunFrame();
            Assert.True(host.World.SceneLoadPending);
            // Frames go on in the old scene until the new one is ready, then it is there whole.
            host.RunUntil(() => host.World.SceneName == "b", 2_000_000, "scene b to be loaded");
            Assert.False(host.World.SceneLoading);
            Assert.True(probe.IsDestroyed);
            Assert.Equal(100, host.World.RootObjects.Count);
        }
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_current_one_and_says_why()
    {
        var (content, host, log) = Start();
        using (content)
        using (host)
        {
            host.World.LoadScene("broken");
            host.RunUntil(() => !host.World.SceneLoadPending, 2_000_000, "the background load to end");
            Assert.Equal("a", host.World.SceneName);
            Assert.NotNull(host.World.Find("A"));
            Assert.Contains(log.Errors, e => e.Contains("NoSuchThing"));
            Assert.Contains(log.Errors, e => e.Contains("'broken' not loaded"));
        }
    }

    [Fact]
    public void A_scene_asked_for_while_another_is_read_is_the_one_that_comes()
    {
        var (content, host, _) = Start();
        using (content)
        using (host)
        {
            host.World.LoadScene("b");
            host.RunFrame();
            host.World.LoadScene("c");
            host.RunUntil(() => !host.World.SceneLoadPending, 2_000_000, "the background load to end");
            Assert.Equal("c", host.World.SceneName);
            Assert.NotNull(host.World.Find("C"));
        }
    }
}
