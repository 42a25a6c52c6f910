/*
 * Drives an animation controller in a headless world and checks how layers, transitions and blend
 * states settle the pose of Arm. The tests build states from the fixture's clips, change weights
 * or parameters, run frames and then read ArmX and CurrentState. A changed parameter is acted on
 * by the next frame, so the checks come after RunFrames. Each test builds its own fixture, so no
 * state carries over.
 */
using Glasshide.Engine.Animation;

namespace Glasshide.Engine.Tests.Animation;

public sealed class AnimationLayerTests
{
    /// <summary>
    /// The pose is base + weight * (layer - base): with 2 below and 10 above, a weight of 0.25
    /// gives 2 + 0.25 * 8 = 4. A bool cannot be mixed, so Mag stays active at 0.25 and is switched
    /// off at full weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, true)]
    [InlineData(0.25f, 4f, true)]
    [InlineData(1f, 10f, false)]
    public void A_higher_layer_overrides_what_it_animates_by_its_weight(float weight, float expectedX, bool expectedActive)
    {
        using var f = new AnimationFixture();
        // One clip carries both a position and an Active track, so the same layer weight is tested
        // on a value that blends and on one that cannot.
        var empty = AnimationFixture.Hold(10f);
        empty.AddTrack("Arm/Mag", TrackProperty.Active).AddKey(0f, false);
        f.World.CreateObject("Mag", f.Arm.Transform);
        f.Controller.AddState("Base", AnimationFixture.Hold(2f));
        f.Controller.AddState("MagOut", empty, layer: 1);
        f.Controller.Layers.Add(new AnimationLayer { Name = "Base" });
        f.Controller.Layers.Add(new AnimationLayer { Name = "Empty", Weight = 0f, DefaultState = "MagOut" });
        f.Controller.DefaultState = "Base";

        // Replaces the Weight of 0 the layer was added with, before the first frame applies a
        // pose.
        f.Controller.SetLayerWeight(1, weight);
        f.Host.RunFrames(1);

        Assert.Equal(expectedX, f.ArmX, 3);
        Assert.Equal(expectedActive, f.Arm.Transform.Find("Mag")!.Object.ActiveSelf);
        // Holds for the weight of 0 too: a layer without influence still enters its default state.
        Assert.Equal("MagOut", f.Controller.CurrentState(1));
    }

    /// <summary>
    /// Steps of 0.1 s make the 0.5 s Shoot clip a whole number of frames, so the frame in which
    /// each transition happens can be named.
    /// </summary>
    [Fact]
    public void Transitions_follow_bools_triggers_and_exit_times()
    {
        using var f = new AnimationFixture(0.1);
        var c = f.Controller;
        c.AddState("Idle", AnimationFixture.Hold(0f));
        c.AddState("Aim", AnimationFixture.Hold(1f));
        c.AddState("Shoot", AnimationFixture.ArmTrack(0.5f, false, (0f, 2f)));
        c.DefaultState = "Idle";
        c.Parameters.Add(new AnimationParameter { Name = "aiming", Kind = ParameterKind.Bool });
        c.Parameters.Add(new AnimationParameter { Name = "fire", Kind = ParameterKind.Trigger });
        c.Transitions.Add(new AnimationTransition { From = "Idle", To = "Aim", Conditions = { new TransitionCondition { Parameter = "aiming" } } });
        c.Transitions.Add(new AnimationTransition { From = "Aim", To = "Idle", Conditions = { new TransitionCondition { Parameter = "aiming", Mode = ConditionMode.False } } });
        // Without a From this transition can leave whichever state is current; here it leaves Aim.
        c.Transitions.Add(new AnimationTransition { To = "Shoot", Conditions = { new TransitionCondition { Parameter = "fire" } } });
        c.Transitions.Add(new AnimationTransition { From = "Shoot", To = "Idle", ExitTime = 1f });

        f.Host.RunFrames(2);
        Assert.Equal("Idle", c.CurrentState());

        c.SetBool("aiming", true);
        f.Host.RunFrames(1);
        Assert.Equal("Aim", c.CurrentState());
        // The new state's pose is complete in the frame that took the transition, as this
        // transition sets no fade.
        Assert.Equal(1f, f.ArmX, 3);

        c.SetTrigger("fire");
        f.Host.RunFrames(1);
        Assert.Equal("Shoot", c.CurrentState());
        // Taking the transition uses the trigger up. Were it still set, the From-less transition
        // could fire again.
        Assert.False(c.GetBool("fire"));

        // Shoot lasts 0.5 s; only then does its exit time let it go back (and aiming sends it on to Aim).
        f.Host.RunFrames(4);
        Assert.Equal("Shoot", c.CurrentState());
        f.Host.RunFrames(1);
        Assert.Equal("Idle", c.CurrentState());
        // One transition is taken per frame: aiming is still true, yet Idle is seen for a frame
        // before Aim follows.
        f.Host.RunFrames(1);
        Assert.Equal("Aim", c.CurrentState());
    }

    /// <summary>
    /// Between two thresholds the clips mix linearly, so 1.5 lies halfway from 1 to 4 and gives
    /// 2.5. Outside the range the nearest end holds: -1 gives 0 and 3 gives 4.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(3f, 4f)]
    public void A_blend_state_mixes_its_clips_by_the_parameter(float curSpeed, float expectedX)
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        // The motions are listed out of threshold order on purpose of the check: the neighbours of
        // a value must be found by threshold, not by position in the list.
        c.States.Add(new AnimationState
        {
            Name = "Move",
            BlendParameter = "curSpeed",
            Motions =
            {
                new BlendMotion { Threshold = 2f, Clip = AnimationFixture.Hold(4f) },
                new BlendMotion { Threshold = 0f, Clip = AnimationFixture.Hold(0f) },
                new BlendMotion { Threshold = 1f, Clip = AnimationFixture.Hold(1f) },
            },
        });
        c.DefaultState = "Move";
        c.SetFloat("curSpeed", curSpeed);

        f.Host.RunFrames(1);

        Assert.Equal(expectedX, f.ArmX, 3);
    }

    /// <summary>
    /// With the clock's scale at 0 no clip time passes, so the pose can change here solely through
    /// the parameter. A controller that skipped its work when no time had passed would leave Arm
    /// where it was.
    /// </summary>
    [Fact]
    public void A_blend_parameter_changed_while_paused_still_moves_the_pose()
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        c.States.Add(new AnimationState
        {
            Name = "Move",
            BlendParameter = "curSpeed",
            Motions = { new BlendMotion { Threshold = 0f, Clip = AnimationFixture.Hold(0f) }, new BlendMotion { Threshold = 1f, Clip = AnimationFixture.Hold(1f) } },
        });
        c.DefaultState = "Move";
        f.World.Clock.Scale = 0f;
        // Enters the default state while already paused, so that the second frame has nothing but
        // the new parameter to react to.
        f.Host.RunFrames(1);

        c.SetFloat("curSpeed", 1f);
        f.Host.RunFrames(1);

        Assert.Equal(1f, f.ArmX, 3);
    }
}
