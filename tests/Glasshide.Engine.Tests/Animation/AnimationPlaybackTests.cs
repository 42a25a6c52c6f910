/*
 * Checks how the controller keeps time and turns clips into a pose: Play, CrossFade, pausing, key
 * interpolation, rest values, activation and bad names. The tests follow one path, adding states,
 * playing one, running frames of a fixed step and comparing the transform with a value worked out
 * from the keys. Play and CrossFade change the current state and its time at once, while the pose
 * follows in the next frame, so some checks come before RunFrames and others after it.
 */
using System.Numerics;
using Glasshide.Engine.Animation;

namespace Glasshide.Engine.Tests.Animation;

public sealed class AnimationPlaybackTests
{
    /// <summary>
    /// Three frames of 0.1 s reach 0.3, and the repeated Play must not reset that, so the fourth
    /// reaches 0.4 and x = 4. Game code that calls Play with the same state in every tick relies on
    /// this.
    /// </summary>
    [Fact]
    public void Play_of_the_current_state_keeps_its_time_and_another_state_starts_from_zero()
    {
        using var f = new AnimationFixture(0.1);
        f.Controller.AddState("Run", AnimationFixture.ArmTrack(1f, true, (0f, 0f), (1f, 10f)));
        f.Controller.AddState("Idle", AnimationFixture.Hold(0f));
        f.Controller.Play("Run");
        f.Host.RunFrames(3);

        f.Controller.Play("Run");
        f.Host.RunFrames(1);
        Assert.Equal(0.4f, f.Controller.NormalizedTime(), 4);
        Assert.Equal(4f, f.ArmX, 3);

        // Passing through Idle makes Run a new state again although no frame runs in between. Its
        // time is 0 at once, and the next frame advances it by a full step to 0.1, hence x = 1.
        f.Controller.Play("Idle");
        f.Controller.Play("Run");
        Assert.Equal(0f, f.Controller.NormalizedTime());
        f.Host.RunFrames(1);
        Assert.Equal(1f, f.ArmX, 3);
    }

    /// <summary>
    /// The step of 0.125 s is exact in binary, so four frames give precisely 0.5 s and the fade of
    /// 0.5 s ends on a frame boundary.
    /// </summary>
    [Fact]
    public void CrossFade_blends_from_the_shown_pose_and_an_offset_of_zero_restarts_a_current_state()
    {
        using var f = new AnimationFixture(0.125);
        f.Controller.AddState("Shoot", AnimationFixture.ArmTrack(1f, false, (0f, 0f), (1f, 8f)));
        f.Controller.Play("Shoot");
        f.Host.RunFrames(4);
        Assert.Equal(4f, f.ArmX, 3);

        // Without an offset a current state goes on untouched.
        f.Controller.CrossFade("Shoot", 0.5f);
        Assert.False(f.Controller.IsInTransition());
        Assert.Equal(0.5f, f.Controller.NormalizedTime(), 4);

        // The arguments after the duration are the layer and the offset. Giving an offset is what
        // turns the ignored call above into a restart, with the pose shown now (x = 4) as the one
        // to fade from.
        f.Controller.CrossFade("Shoot", 0.5f, 0, 0f);
        Assert.Equal(0f, f.Controller.NormalizedTime());
        f.Host.RunFrames(2);
        // Halfway through the fade: between the held 4 and the restarted clip's 2.
        Assert.True(f.Controller.IsInTransition());
        Assert.Equal(3f, f.ArmX, 3);
        f.Host.RunFrames(2);
        Assert.False(f.Controller.IsInTransition());
        // The clip has reached 0.5 s again, so its own value is 4. That equals the held pose,
        // which is why the end of the fade is checked through IsInTransition as well.
        Assert.Equal(4f, f.ArmX, 3);
    }

    /// <summary>
    /// Twelve frames of 1/60 s reach 0.2 s, so x = 2 and the event at 0.5 s is still ahead. The 120
    /// paused frames would be two seconds at normal speed and would pass that event twice.
    /// </summary>
    [Fact]
    public void A_time_scale_of_zero_freezes_time_events_and_pose()
    {
        using var f = new AnimationFixture();
        var clip = AnimationFixture.ArmTrack(1f, true, (0f, 0f), (1f, 10f));
        clip.AddEvent(0.5f, nameof(EventRecorder.Mark), "half");
        f.Controller.AddState("Run", clip);
        f.Controller.Play("Run");
        f.Host.RunFrames(12);
        float time = f.Controller.NormalizedTime();

        f.World.Clock.Scale = 0f;
        f.Host.RunFrames(120);

        // Compared without a tolerance: a paused frame must add nothing, not merely very little.
        Assert.Equal(time, f.Controller.NormalizedTime());
        Assert.Empty(f.Recorder.Calls);
        Assert.Equal(2f, f.ArmX, 3);
    }

    /// <summary>
    /// The columns are property, interpolation, first key, last key, time and expected value.
    /// Smooth follows 3t² - 2t³, which at 0.25 is 0.1875 - 0.03125 = 0.15625. Step keeps the first
    /// key even at 0.99. The yaw of -45 degrees is read back as 315.
    /// </summary>
    public static TheoryData<TrackProperty, Interpolation, Vector3, Vector3, float, Vector3> Interpolations => new()
    {
        { TrackProperty.Position, Interpolation.Linear, Vector3.Zero, new Vector3(8, 0, 4), 0.25f, new Vector3(2, 0, 1) },
        { TrackProperty.Position, Interpolation.Step, Vector3.Zero, new Vector3(8, 0, 4), 0.99f, Vector3.Zero },
        { TrackProperty.Scale, Interpolation.Smooth, Vector3.One, new Vector3(9, 1, 1), 0.25f, new Vector3(1 + 8 * 0.15625f, 1, 1) },
        // Euler keys blend as rotations: 0 to 270 degrees of yaw goes the short way, through -45.
        { TrackProperty.Rotation, Interpolation.Linear, Vector3.Zero, new Vector3(0, 270, 0), 0.5f, new Vector3(0, 315, 0) },
        { TrackProperty.Rotation, Interpolation.Linear, Vector3.Zero, new Vector3(40, 0, 0), 0.25f, new Vector3(10, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Interpolations))]
    public void Tracks_interpolate_between_keys(TrackProperty property, Interpolation interpolation, Vector3 from, Vector3 to, float at, Vector3 expected)
    {
        var clip = new AnimationClip(1f);
        // The empty path addresses the controller's own object, so the result is read from Rig
        // rather than Arm.
        clip.AddTrack("", property, interpolation).AddKey(0f, from).AddKey(1f, to);
        using var f = new AnimationFixture(0.25);
        // Speed scales the single 0.25 s frame so that it lands on the wanted time: for 0.99 the
        // speed is 3.96, and 3.96 * 0.25 = 0.99.
        f.Controller.Speed = at / 0.25f;
        f.Controller.AddState("S", clip);
        f.Controller.Play("S");
        f.Host.RunFrames(1);

        var t = f.Rig.Transform;
        var actual = property switch
        {
            TrackProperty.Position => t.LocalPosition,
            TrackProperty.Scale => t.LocalScale,
            _ => t.LocalEulerAngles,
        };
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    /// <summary>
    /// The frames fall at 0.25 s, before the second key, and at 0.5 s, exactly on it. A key counts
    /// from its own time on, so the second frame already shows true.
    /// </summary>
    [Fact]
    public void Active_tracks_step_and_unanimated_states_show_the_rest_pose()
    {
        using var f = new AnimationFixture(0.25);
        var flash = new AnimationClip(1f);
        flash.AddTrack("Arm", TrackProperty.Active).AddKey(0f, false).AddKey(0.5f, true);
        f.Controller.AddState("Flash", flash);
        f.Controller.AddState("Empty", null);
        f.Controller.Play("Flash");

        f.Host.RunFrames(1);
        Assert.False(f.Arm.ActiveSelf);
        f.Host.RunFrames(1);
        Assert.True(f.Arm.ActiveSelf);

        // A change made from outside lasts until the next frame, in which the track writes its
        // value again, though that value has not changed.
        f.Arm.SetActive(false);
        f.Host.RunFrames(1);
        Assert.True(f.Arm.ActiveSelf);

        // A state that does not animate Arm gives it back its value from binding time (active).
        f.Controller.Play("Flash");
        f.Controller.Play("Empty");
        f.Arm.SetActive(false);
        f.Host.RunFrames(1);
        Assert.True(f.Arm.ActiveSelf);
    }

    /// <summary>
    /// One frame of 0.25 s moves Idle a quarter of the way from 0 to 4, hence x = 1.
    /// </summary>
    [Fact]
    public void The_default_state_plays_at_start_and_again_after_reactivation()
    {
        using var f = new AnimationFixture(0.25);
        f.Controller.AddState("Idle", AnimationFixture.ArmTrack(1f, true, (0f, 0f), (1f, 4f)));
        f.Controller.AddState("Other", AnimationFixture.Hold(9f));
        f.Controller.DefaultState = "Idle";
        f.Host.RunFrames(1);
        Assert.Equal("Idle", f.Controller.CurrentState());
        Assert.Equal(1f, f.ArmX, 3);

        f.Controller.Play("Other");
        f.Rig.SetActive(false);
        f.Host.RunFrames(2);
        // Activation restarts the default state within the SetActive call: the state and its time
        // are read without running a frame. Neither the earlier Other nor the time spent inactive
        // is remembered.
        f.Rig.SetActive(true);
        Assert.Equal("Idle", f.Controller.CurrentState());
        Assert.Equal(0f, f.Controller.NormalizedTime());
    }

    /// <summary>
    /// The controller's own start must not put its default state over one that was already asked
    /// for.
    /// </summary>
    [Fact]
    public void A_play_from_an_enable_call_before_the_controller_is_live_is_kept()
    {
        using var f = new AnimationFixture();
        var o = f.World.CreateObject("Late");
        // Inactive while it is put together, so no enable call runs before State is set and both
        // states exist. PlaysOnEnable is added ahead of the controller, so that its Play can come
        // before the controller is live.
        o.SetActive(false);
        o.AddComponent<PlaysOnEnable>().State = "Wave";
        var c = o.AddComponent<AnimationController>();
        c.AddState("Idle", null);
        c.AddState("Wave", null);
        c.DefaultState = "Idle";

        o.SetActive(true);
        f.Host.RunFrames(1);

        Assert.Equal("Wave", c.CurrentState());
    }

    /// <summary>
    /// Nine bad calls leave two warnings. Play and CrossFade share the one about the state "Nope",
    /// and the layer index 4 accounts for the other.
    /// </summary>
    [Fact]
    public void Unknown_states_and_layers_are_logged_once_and_change_nothing()
    {
        using var f = new AnimationFixture();
        f.Controller.AddState("Idle", AnimationFixture.Hold(1f));
        f.Controller.Play("Idle");

        for (int i = 0; i < 3; i++)
        {
            f.Controller.Play("Nope");
            f.Controller.CrossFade("Nope", 0.2f);
            f.Controller.SetLayerWeight(4, 1f);
        }

        Assert.Equal("Idle", f.Controller.CurrentState());
        Assert.Equal(2, f.World.Log.WarningCount);
    }
}
