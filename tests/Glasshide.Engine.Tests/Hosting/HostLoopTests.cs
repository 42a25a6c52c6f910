/*
 * Drives a headless host through the ways a run can end: a recording or sound file that can't be
 * written, a quit asked from another thread, and a wait that runs out of frames. FillingStream
 * supplies the write failure, and QuitCounter counts how often the quit hook runs. The tests then
 * read the loop's state, failure text and frame count.
 */
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Tests.Hosting;

/// <summary>The one loop of both hosts: outputs that fail on the way end the run with the reason, and every end goes through the quit path once.</summary>
public class HostLoopTests
{
    /// <summary>Takes <see cref="room"/> bytes, then fails like a full disk.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Goes through the array overload so that both ways of writing meet the same limit.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checks before writing, so a block that does not fit is refused whole. With room 2000
            // and 1990 bytes held, 10 more fit and 11 throw.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    public sealed class QuitCounter : Behaviour
    {
        public int Quits;

        protected internal override void OnQuit() => Quits++;
    }

    [Fact]
    public void A_recording_that_stops_taking_frames_ends_the_run_with_the_reason()
    {
        using var t = TestWorlds.Create();
        var counter = t.World.CreateObject("Q").AddComponent<QuitCounter>();
        t.Host.RecordTo(new InputRecorder(new FillingStream(2000), new RecordingHeader("walk", 1, "test")));
        // Asks for far more frames than the stream can hold; the call returns early once the loop
        // is over, and the exception ends up in Failure.
        t.Host.RunFrames(1000);
        var loop = t.Host.Loop;
        Assert.True(loop.IsOver);
        Assert.InRange(loop.Frames, 10, 100);
        Assert.Contains("No space left on device", loop.Failure);
        loop.Finish();
        // The second call must do nothing, or the quit hook would be counted twice.
        loop.Finish();
        Assert.Equal(1, counter.Quits);
    }

    [Fact]
    public void A_sound_file_that_stops_taking_sound_ends_the_run_and_its_sink_never_throws()
    {
        var wav = new WavFileSink(new FillingStream(64 * 1024));
        using var t = new HeadlessHost(new WorldOptions { AudioSink = wav, ContentRoot = Path.GetTempPath() });
        // The sink is also given to the loop, whose Failure is where the test reads that the file
        // stopped.
        t.Loop.AudioFile = wav;
        t.RunFrames(1000);
        Assert.True(t.Loop.IsOver);
        Assert.InRange(t.Frames, 10, 100);
        Assert.Contains("the sound file stopped", t.Loop.Failure);
        // Closing after the failure must not throw either, or the test fails here.
        wav.Dispose();
    }

    [Fact]
    public void A_quit_asked_from_another_thread_ends_the_next_frame_through_the_quit_hooks()
    {
        using var t = TestWorlds.Create();
        var counter = t.World.CreateObject("Q").AddComponent<QuitCounter>();
        t.Host.RunFrames(3);
        var asking = new Thread(t.Host.Loop.RequestQuit);
        asking.Start();
        // Waiting for the thread makes sure the request is in before the next frame, so the frame
        // count is exact.
        asking.Join();
        // The frame that carries out the quit still runs and counts, giving 3 + 1 = 4; the next
        // call returns false and adds nothing.
        Assert.True(t.Host.RunFrame());
        Assert.True(t.World.HasQuit);
        Assert.False(t.Host.RunFrame());
        Assert.Equal(4, t.Host.Frames);
        Assert.Equal(1, counter.Quits);
    }

    [Fact]
    public void A_wait_that_is_not_met_says_what_it_waited_for_and_how_long()
    {
        using var t = TestWorlds.Create();
        t.Host.RunUntil(() => t.Host.Frames >= 5, 10, "five frames");
        Assert.Equal(5, t.Host.Frames);

        var missed = Assert.Throws<TimeoutException>(() => t.Host.RunUntil(() => false, 30, "the lose panel to show"));
        Assert.Equal("waited 30 frames for: the lose panel to show", missed.Message);
        // The first wait stopped at 5 frames, as soon as its condition held, and the missed one
        // used all of its 30.
        Assert.Equal(35, t.Host.Frames);

        t.Host.Loop.RequestQuit();
        var quit = Assert.Throws<TimeoutException>(() => t.Host.RunUntil(() => false, 30, "a stone"));
        Assert.StartsWith("the world quit after ", quit.Message);
        Assert.EndsWith(" while waiting for: a stone", quit.Message);
        // The Try form reports the same situation by returning false.
        Assert.False(t.Host.TryRunUntil(() => false, 30));
    }
}
