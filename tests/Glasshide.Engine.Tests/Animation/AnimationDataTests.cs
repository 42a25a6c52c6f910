/*
 * Tests animation controllers and clips that arrive as JSON, from files in a temporary content
 * folder. Host writes a scene "s" with a Rig, its child Arm, an EventRecorder and an
 * AnimationController whose fields each test supplies, plus any clip files. The theory feeds
 * broken data to CheckScene and expects one exact error; the fact loads good data and runs frames
 * to see motion, events and a transition.
 */
using Glasshide.Engine.Animation;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Tests.Animation;

/// <summary>Controllers and clips written as scene data: checking reports bad data, good data plays.</summary>
public sealed class AnimationDataTests : IDisposable
{
    /// <summary>
    /// The controller's JSON path in the scene Host writes. Index 1 holds because the EventRecorder
    /// comes first, so reordering the components there breaks the expected paths.
    /// </summary>
    private const string Controller = "$.objects[0].components[1]";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own folder
    /// and Dispose removes it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("glasshide-anim-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The fields are spliced in as raw JSON members, without outer braces. In the $$ string only
    /// doubled braces interpolate, so the single ones stay JSON. Paths in files are relative to the
    /// content root and have no extension.
    /// </summary>
    private HeadlessHost Host(string controllerFields, params (string Path, string Json)[] files)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "s.json"), $$"""
            { "objects": [ { "name": "Rig", "children": [ { "name": "Arm" } ],
                "components": [ { "type": "EventRecorder" }, { "type": "AnimationController", {{controllerFields}} } ] } ] }
            """);
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(root, path + ".json");
            // Clip paths such as "animations/run" lie in a subfolder that must exist before the
            // file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        // The test assembly is registered so that the type name "EventRecorder" in the scene can
        // be found.
        return new HeadlessHost(new WorldOptions { ContentRoot = root, ComponentAssemblies = new[] { typeof(EventRecorder).Assembly } });
    }

    /// <summary>
    /// Moves Arm from x = 0 to 10 over one second and calls Mark("step") halfway, so position and
    /// event both tell how far the clip has played.
    /// </summary>
    private const string Run = """{ "length": 1, "loop": true, "tracks": [ { "path": "Arm", "property": "position", "keys": [[0, 0, 0, 0], [1, 10, 0, 0]] } ], "events": [ { "time": 0.5, "method": "Mark", "arg": "step" } ] }""";

    /// <summary>
    /// Each row holds a description, the controller's fields, the text of the clip file (blank for
    /// none), then the expected error's file, JSON path and name. Faults in a clip file are
    /// expected at a path within that file, inline ones at a path within the scene.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> BadData => new()
    {
        {
            "a track path below the object that is not there (clip file)",
            """ "states": [ { "name": "Run", "clip": "animations/bad" } ] """,
            """{ "tracks": [ { "path": "Arm/Hnd", "property": "position", "keys": [[0, 0, 0, 0]] } ] }""",
            "content/animations/bad.json", "$.tracks[0].path", "Arm/Hnd"
        },
        {
            "an event method no behaviour has (inline clip)",
            """ "states": [ { "name": "Run", "clip": { "length": 1, "events": [ { "time": 0.2, "method": "Nope" } ] } } ] """,
            "",
            "content/scenes/s.json", Controller + ".states[0].clip.events[0].method", "Nope"
        },
        {
            "an event argument the method does not take",
            """ "states": [ { "name": "Run", "clip": "animations/bad" } ] """,
            """{ "length": 1, "events": [ { "time": 0.2, "method": "Count", "arg": "three" } ] }""",
            "content/animations/bad.json", "$.events[0].method", "Count"
        },
        {
            "a colour track on an object with nothing to colour",
            """ "states": [ { "name": "Run", "clip": "animations/bad" } ] """,
            """{ "tracks": [ { "path": "Arm", "property": "color", "keys": [[0, "#ff0000"]] } ] }""",
            "content/animations/bad.json", "$.tracks[0].path", "Arm"
        },
        {
            "a key of the wrong shape",
            """ "states": [ { "name": "Run", "clip": "animations/bad" } ] """,
            """{ "tracks": [ { "path": "Arm", "property": "rotation", "keys": [[0, 90, 0]] } ] }""",
            "content/animations/bad.json", "$.tracks[0].keys[0]", "key"
        },
        {
            "a clip file that does not exist",
            """ "states": [ { "name": "Run", "clip": "animations/missing" } ] """,
            "",
            "content/scenes/s.json", Controller + ".states[0].clip", "animations/missing"
        },
        {
            "a transition to a state that is not there",
            """ "states": [ { "name": "Run" } ], "transitions": [ { "from": "Run", "to": "Jump" } ] """,
            "",
            "content/scenes/s.json", Controller + ".transitions[0].to", "Jump"
        },
        {
            "a condition on an undeclared parameter",
            """ "states": [ { "name": "Run" }, { "name": "Jump" } ], "transitions": [ { "to": "Jump", "conditions": [ { "parameter": "jumping" } ] } ] """,
            "",
            "content/scenes/s.json", Controller + ".transitions[0].conditions[0].parameter", "jumping"
        },
        {
            "a default state that is not there",
            """ "states": [ { "name": "Run" } ], "defaultState": "Walk" """,
            "",
            "content/scenes/s.json", Controller + ".defaultState", "Walk"
        },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_is_one_error_naming_the_file_path_and_name(string what, string fields, string clipFile, string file, string jsonPath, string name)
    {
        // A clip text is written as "animations/bad", the name the rows refer to; rows without one
        // write only the scene.
        using var host = Host(fields, clipFile.Length > 0 ? new[] { ("animations/bad", clipFile) } : Array.Empty<(string, string)>());

        var errors = host.World.Content.CheckScene("s", out var prepared);

        // A scene with errors must not yield a prepared result as well.
        Assert.Null(prepared);
        var e = Assert.Single(errors);
        // The three parts are compared as one tuple so that a failure message shows all of them
        // along with the row's description.
        Assert.True((file, jsonPath, name) == (e.File, e.JsonPath, e.Name), $"{what}: got {e.File} {e.JsonPath} '{e.Name}': {e.Message}");
    }

    [Fact]
    public void A_scene_controller_plays_its_clip_file_at_its_speed_and_calls_its_events()
    {
        // Run plays at double speed and may leave for Idle only when curSpeed is above 1; it
        // starts at 0.5, so the first stretch stays in Run.
        using var host = Host("""
            "defaultState": "Run", "speed": 2,
            "parameters": [ { "name": "curSpeed", "kind": "Float", "value": 0.5 } ],
            "states": [ { "name": "Run", "clip": "animations/run" }, { "name": "Idle", "clip": { "tracks": [ { "path": "", "property": "scale", "keys": [[0, 2, 2, 2]] } ] } } ],
            "transitions": [ { "from": "Run", "to": "Idle", "duration": 0, "conditions": [ { "parameter": "curSpeed", "mode": "Greater", "threshold": 1 } ] } ]
            """, ("animations/run", Run));
        Assert.True(host.LoadScene("s"));
        var rig = host.World.Find("Rig")!;
        var controller = rig.GetComponent<AnimationController>()!;
        var recorder = rig.GetComponent<EventRecorder>()!;

        // 20 frames of 1/60 s at speed 2 make 0.667 s of clip time: past the event at 0.5 once,
        // and short of the loop at 1.
        host.RunFrames(20);

        Assert.Equal("Run", controller.CurrentState());
        Assert.Equal(0.5f, controller.GetFloat("curSpeed"));
        Assert.Equal(new[] { "step" }, recorder.Calls);
        // 0.667 of the way from 0 to 10 is about 6.67.
        Assert.Equal(20f / 60f * 2f * 10f, rig.Transform.Find("Arm")!.LocalPosition.X, 2);

        // 2 is above the threshold of 1 and the transition lasts 0 s, so a single frame is enough
        // to be fully in Idle.
        controller.SetFloat("curSpeed", 2f);
        host.RunFrames(1);
        Assert.Equal("Idle", controller.CurrentState());
        // Idle's track has an empty path, which addresses the controller's own object, so the
        // scale shows on the Rig and not on Arm.
        Assert.Equal(2f, rig.Transform.LocalScale.X, 3);
    }
}
