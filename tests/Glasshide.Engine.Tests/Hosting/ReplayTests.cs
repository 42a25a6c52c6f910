/*
 * Records a run of a small moving object, replays the file in a fresh world with the same seed,
 * and compares hashes of the final state. Wanderer makes its path depend on keys, touches, random
 * numbers and the time step, so a replay that gets one of these wrong is likely to end elsewhere.
 * A last run with other input shows that the hash can tell runs apart, and a separate test feeds
 * in a file that is no recording.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Tests.Hosting;

public sealed class Wanderer : Behaviour
{
    public Vector3 heading;

    protected internal override void OnTick()
    {
        // Draws random numbers only while the key is held, so a key seen in the wrong frame also
        // shifts the random sequence for later frames.
        if (Input.GetKey(Key.Space)) heading = new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1f, 1f));
        // Adds to the heading instead of replacing it, so an error in one touch stays in the path.
        // A delta of 3 adds 0.03.
        if (Input.TouchCount > 0) heading += new Vector3(Input.GetTouch(0).Delta.X * 0.01f, 0, 0);
        Transform.Translate(heading * Time.Delta, Space.World);
    }
}

public class ReplayTests
{
    private const string Scene = """{ "objects": [ { "name": "W", "components": [ { "type": "Wanderer" } ] } ] }""";

    [Fact]
    public void A_replay_reproduces_the_recorded_run_and_a_different_input_does_not()
    {
        using var content = new TempContent(("scenes/walk.json", Scene));
        var file = Path.Combine(content.Root, "run.rec");
        ulong recorded;
        using (var t = TestWorlds.Create(content.Root, seed: 9))
        {
            t.Host.LoadScene("walk");
            // Declared inside the block so that the file is finished and closed before the replay
            // below opens it.
            using var rec = new InputRecorder(file, new RecordingHeader("walk", 9, "test"));
            t.Host.RecordTo(rec);
            for (int i = 0; i < 120; i++)
            {
                if (i % 20 == 0) t.Host.Tap(Key.Space);
                // Moves the finger 3 units along X each frame from 51 to 69, and it is lifted at
                // 70.
                if (i is > 50 and < 70) t.Host.TouchAt(new Vector2(100 + i * 3, 200));
                if (i == 70) t.Host.ClearTouches();
                t.Host.RunFrame();
            }
            recorded = SceneStateHash.Compute(t.World);
        }

        using var replayed = TestWorlds.Create(content.Root, seed: 9);
        using var replay = new InputReplay(file);
        Assert.Equal("walk", replay.Header.Scene);
        replayed.Host.LoadScene(replay.Header.Scene);
        replayed.Host.UseReplay(replay);
        // Allows 1000 frames, but the run stops with the recording at 120.
        replayed.Host.RunFrames(1000);
        Assert.Equal(120, replayed.Host.Frames);
        Assert.Equal(recorded, SceneStateHash.Compute(replayed.World));

        // Keeps the seed and frame count and changes only the input, so a different hash can be
        // put down to the input.
        using var other = TestWorlds.Create(content.Root, seed: 9);
        other.Host.LoadScene("walk");
        other.Host.Tap(Key.Space);
        other.Host.RunFrames(120);
        Assert.NotEqual(recorded, SceneStateHash.Compute(other.World));
    }

    [Fact]
    public void A_file_that_is_no_recording_is_refused_clearly()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, "hello");
        var e = Assert.Throws<InvalidDataException>(() => new InputReplay(file));
        Assert.Contains("input recording", e.Message);
        File.Delete(file);
    }
}
