/*
 * Lets the hunter stand idle so that stones take the lives, then checks when the rewarded-video
 * continue is offered and what it gives back. The first test runs from the title scene through the
 * video and on to a second loss, which must bring no offer. The theory starts in the hunt and
 * shifts the moment the video finishes loading relative to the three hits. Both move the world
 * only through the player's host, so a state is asserted after the frames that should produce it
 * have run.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Platform.Ads;
using Glasshide.Game.Ads;
using Glasshide.Game.Projectiles;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Play;

/// <summary>The whole road from the title to a continue bought with the rewarded video, on the real scenes.</summary>
public class ContinueTests
{
    /// <summary>
    /// Searches the world afresh on each call, so it can be polled inside a RunUntil condition.
    /// Callers filter on ActiveSelf or chamtuong themselves.
    /// </summary>
    private static List<dabay> Stones(HuntPlayer p)
    {
        var all = new List<dabay>();
        p.World.FindAll(all);
        return all;
    }

    [Fact]
    public void Title_enter_three_hits_the_video_three_lives_again_the_stones_recalled_and_no_second_offer()
    {
        using var p = new HuntPlayer(seed: 21, scene: "title");
        p.Host.RunFrames(30);
        p.Host.Tap(Key.Return); // the Play button's key
        p.Host.RunFrames(2);
        Assert.Equal("ss", p.World.SceneName);
        // Kept to prove at the end of the video that the same controller instance is still
        // registered.
        var controller = AdmobController.instance!;
        p.Host.RunFrames(2);
        p.Click("/UI/HelpPanel/Card/Ok");

        // No shooting: the animals' stones reach the glass.
        p.Host.RunUntil(() => Stones(p).Count(s => s.chamtuong) >= 1, 6 * 60 * 60, "a stone to reach the glass");
        p.Host.RunUntil(() => p.Score.btvideo!.ActiveSelf, 60 * 60, "the video to be offered after a glass hit");
        // The button's own flag is already on, but an inactive ancestor, the lose panel, keeps it
        // off the screen.
        Assert.False(p.Score.btvideo!.ActiveInHierarchy); // offered on the lose panel only
        p.Host.RunUntil(() => p.Hunter.maus <= 0, 8 * 60 * 60, "the lives to be lost");
        Assert.True(p.Hunter.panlose!.ActiveSelf);
        Assert.True(p.Score.btvideo!.ActiveInHierarchy);
        // Counts the active stones at the moment of the loss as a baseline for the recall check
        // below. Each of the three lives cost one stone that stays on the glass, so at least three
        // are expected.
        int stuck = Stones(p).Count(s => s.Object.ActiveSelf);
        Assert.True(stuck >= 3);

        p.Click("/UI/LosePanel/Card/VideoButton");
        var ads = p.World.Platform.Ads;
        Assert.IsType<RewardedVideo>(ads.Presented);
        // The lives, the spent offer and the closed lose panel are asserted while the video is
        // still presented: the reward has to arrive by the time closing is allowed, not as a
        // result of closing.
        p.Host.RunUntil(() => ads.CanClose, 10 * 60, "the video to let itself be closed");
        Assert.Equal(3, p.Hunter.maus);
        Assert.Equal(0, p.Score.lanchoi);
        Assert.False(p.Score.btvideo!.ActiveSelf);
        Assert.False(p.Hunter.panlose!.ActiveSelf);
        p.Host.Tap(Key.Escape); // close the video
        p.Host.RunFrame();
        Assert.Null(ads.Presented);
        Assert.Same(controller, AdmobController.instance);

        p.Host.RunFrames(65); // the recall comes within about a second
        // Only a stone that is both active and stuck fails here; one still in flight may be out,
        // which is why the count below must merely drop under the baseline and need not reach
        // zero.
        Assert.All(Stones(p), s =>
        {
            Assert.False(s.Object.ActiveSelf && s.chamtuong);
        });
        Assert.True(Stones(p).Count(s => s.Object.ActiveSelf) < stuck);

        // A second loss in the same game offers no video.
        p.Host.RunUntil(() => p.Hunter.maus <= 0, 10 * 60 * 60, "the second loss");
        // Two seconds' worth of frames, so that an offer arriving late would be caught too.
        p.Host.RunFrames(120);
        Assert.False(p.Score.btvideo!.ActiveSelf);
        Assert.Equal(0, p.World.Guard.FailureCount);
    }

    /// <summary>
    /// Each value names the gap between hits in which the test waits for the video to load.
    /// </summary>
    public enum VideoReady { BeforeTheFirstHit, BetweenTheHits, AfterTheLastHit }

    [Theory]
    [InlineData(VideoReady.BeforeTheFirstHit)]
    [InlineData(VideoReady.BetweenTheHits)]
    [InlineData(VideoReady.AfterTheLastHit)]
    public void The_continue_is_offered_on_the_lose_panel_only_whenever_the_video_is_ready(VideoReady ready)
    {
        using var p = new HuntPlayer(seed: 4);
        p.Click("/UI/HelpPanel/Card/Ok");
        var video = AdmobController.instance!.rewardBasedVideo!;
        var button = p.Get<Engine.UI.ButtonWidget>("/UI/LosePanel/Card/VideoButton");
        // Fails if loading takes more than 120 frames, so each case controls where in the run the
        // load completes.
        void WaitForTheVideo() => p.Host.RunUntil(video.IsLoaded, 120, "the video to load");

        if (ready == VideoReady.BeforeTheFirstHit) WaitForTheVideo();
        Assert.True(p.StoneOnTheGlass(), "the stone never reached the glass");
        if (ready == VideoReady.BetweenTheHits)
        {
            // Guards the case itself: had the video loaded during the first hit, this would repeat
            // the case before it.
            Assert.False(video.IsLoaded());
            WaitForTheVideo();
        }
        Assert.True(p.StoneOnTheGlass(), "the stone never reached the glass");
        // Three lives less two hits leaves one, so the video may be ready here while the game is
        // not yet lost.
        Assert.Equal(1, p.Hunter.maus);
        p.Host.RunFrame();
        Assert.False(button.IsInteractive, "offered while lives remain");

        Assert.True(p.StoneOnTheGlass(), "the stone never reached the glass");
        Assert.True(p.Hunter.panlose!.ActiveSelf);
        if (ready == VideoReady.AfterTheLastHit)
        {
            Assert.False(video.IsLoaded());
            // One frame with the game lost but no video, to show that the loss alone does not
            // enable the button.
            p.Host.RunFrame();
            Assert.False(button.IsInteractive);
            WaitForTheVideo();
        }
        p.Host.RunFrame();
        Assert.True(button.IsInteractive, "the lost game offers no continue");
        // Still 1 because the continue was offered but not taken; the test above sees it at 0 once
        // the reward is given.
        Assert.Equal(1, p.Score.lanchoi);
    }
}
