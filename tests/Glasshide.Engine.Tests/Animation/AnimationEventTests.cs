/*
 * Tests when clip events fire as a controller advances: order, count per pass, argument kinds,
 * failures and state changes in the middle of a frame. Each test builds clips in code, runs frames
 * through an AnimationFixture and compares the calls its EventRecorder noted. Steps of 0.3 s are
 * used where several events must fall within one frame.
 */
using Glasshide.Engine.Animation;

namespace Glasshide.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// The events are added out of time order on purpose for the check: calls must follow time, not
    /// insertion. S and E sit on the very ends of the clip, where a wrap could drop or double them.
    /// </summary>
    private static AnimationClip Marked(bool loop)
    {
        var clip = new AnimationClip(1f, loop);
        clip.AddEvent(1f, nameof(EventRecorder.Mark), "E");
        clip.AddEvent(0f, nameof(EventRecorder.Mark), "S");
        clip.AddEvent(0.6f, nameof(EventRecorder.Mark), "B");
        clip.AddEvent(0.3f, nameof(EventRecorder.Mark), "A");
        return clip;
    }

    // 2.5 s of clip time in every row, walked with small steps, long steps, a faster controller or state,
    // and a doubled time scale (1.25 s of clip per frame: one step crosses the wrap and several events).
    [Theory]
    [InlineData(true, 1.0 / 60, 1f, 1f, 1f, 150)]
    [InlineData(true, 0.25, 1f, 1f, 1f, 10)]
    [InlineData(true, 0.25, 2f, 1f, 1f, 5)]
    [InlineData(true, 0.3125, 1f, 2f, 1f, 4)]
    [InlineData(true, 0.3125, 2f, 1f, 2f, 2)]
    [InlineData(false, 1.0 / 60, 1f, 1f, 1f, 150)]
    [InlineData(false, 0.3125, 2f, 1f, 2f, 2)]
    public void Every_event_crossed_fires_once_per_pass_in_time_order(bool loop, double step, float controllerSpeed, float stateSpeed, float timeScale, int frames)
    {
        using var f = new AnimationFixture(step);
        f.Controller.AddState("Run", Marked(loop), stateSpeed);
        f.Controller.DefaultState = "Run";
        f.Controller.Speed = controllerSpeed;
        f.World.Clock.Scale = timeScale;

        f.Host.RunFrames(frames);

        // 2.5 s of a 1 s clip is two whole passes and a half, and the half reaches S at 0 and A at
        // 0.3 but not B at 0.6. Without looping there is one pass only.
        string expected = loop ? "S A B E S A B E S A" : "S A B E";
        Assert.Equal(expected, string.Join(' ', f.Recorder.Calls));
        // Normalized time counts passes and is neither wrapped nor stopped at 1, even for the clip
        // that does not loop.
        Assert.Equal(2.5f, f.Controller.NormalizedTime(), 4);
    }

    [Fact]
    public void Arguments_of_each_kind_reach_the_method()
    {
        using var f = new AnimationFixture();
        var clip = new AnimationClip(1f);
        clip.AddEvent(0.1f, nameof(EventRecorder.Count), 3);
        clip.AddEvent(0.2f, nameof(EventRecorder.Amount), 0.5f);
        clip.AddEvent(0.3f, nameof(EventRecorder.Mark), "text");
        clip.AddEvent(0.4f, nameof(EventRecorder.Flag), true);
        f.Controller.AddState("Go", clip);
        f.Controller.Play("Go");

        f.Host.RunFrames(60);

        // The recorder's text names the argument's type, so a 3 arriving as a float would show up
        // as a difference.
        Assert.Equal(new[] { "int 3", "float 0.5", "text", "bool True" }, f.Recorder.Calls);
    }

    [Fact]
    public void A_failing_event_is_contained_and_the_next_ones_still_fire()
    {
        // One step of 0.3 s crosses both events, so the failing one and its successor are handled
        // in the same frame.
        using var f = new AnimationFixture(0.3);
        var clip = new AnimationClip(1f);
        clip.AddEvent(0.1f, nameof(EventRecorder.Boom));
        clip.AddEvent(0.2f, nameof(EventRecorder.Mark), "after");
        f.Controller.AddState("Go", clip);
        f.Controller.Play("Go");

        f.Host.RunFrames(1);

        Assert.Equal(new[] { "after" }, f.Recorder.Calls);
        // The exception does not escape RunFrames; the world's guard counts it and keeps it as the
        // last failure.
        Assert.Equal(1, f.World.Guard.FailureCount);
        Assert.IsType<InvalidOperationException>(f.World.Guard.LastFailure);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_old_pass_there()
    {
        // The first frame reaches 0.3 s, past both the switch at 0.1 and "old" at 0.2.
        using var f = new AnimationFixture(0.3);
        var first = new AnimationClip(1f);
        first.AddEvent(0.1f, nameof(EventRecorder.Switch));
        first.AddEvent(0.2f, nameof(EventRecorder.Mark), "old");
        var second = new AnimationClip(1f);
        second.AddEvent(0f, nameof(EventRecorder.Mark), "new");
        f.Controller.AddState("First", first);
        f.Controller.AddState("Second", second);
        f.Recorder.SwitchTo = "Second";
        f.Controller.Play("First");

        f.Host.RunFrames(1);
        // "old" was due in the same frame but its state had been left. "new", at time 0 of the
        // second state, waits for the next frame.
        Assert.Equal(new[] { "switch" }, f.Recorder.Calls);
        Assert.Equal("Second", f.Controller.CurrentState());

        f.Host.RunFrames(1);
        Assert.Equal(new[] { "switch", "new" }, f.Recorder.Calls);
    }

    [Fact]
    public void Playing_the_current_state_every_frame_lets_a_one_shot_reach_its_event_once()
    {
        using var f = new AnimationFixture();
        var throwClip = new AnimationClip(0.5f);
        throwClip.AddEvent(0.4f, nameof(EventRecorder.Mark), "throw");
        f.Controller.AddState("Throw", throwClip);
        f.Rig.AddComponent<PlaysEveryFrame>().State = "Throw";

        // 120 frames are 2 s, four times the clip's length. If each Play restarted the state, the
        // event at 0.4 s would not be reached; if the finished clip began again, it would fire
        // more than once.
        f.Host.RunFrames(120);

        Assert.Equal(new[] { "throw" }, f.Recorder.Calls);
        Assert.Equal("Throw", f.Controller.CurrentState());
    }
}
