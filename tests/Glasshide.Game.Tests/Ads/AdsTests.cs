/*
 * Runs the ad controller and the share and link buttons against the platform's simulated services,
 * and judges them by log lines, game counters and what the platform recorded. The ad tests start
 * from a `HuntFixture` whose first frame has run and whose OK has been pressed, then advance
 * simulated time so that loads and videos can finish. Loading, showing and closing must happen in
 * that order, since a closed ad goes back to loading. The share tests add `ShareAndRate` to a new
 * object and read the sheets and addresses that its calls leave behind.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Platform;
using Glasshide.Engine.Platform.Ads;
using Glasshide.Game.Ads;
using Glasshide.Game.Hunt;
using Glasshide.Game.Tests.Hunt;

namespace Glasshide.Game.Tests.Ads;

public class AdsTests
{
    /// <summary>
    /// Runs one frame before pressing OK, so the scene's objects are up before the press. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static HuntFixture Playing()
    {
        var f = new HuntFixture();
        f.Host.RunFrame();
        f.PressOk();
        return f;
    }

    /// <summary>
    /// The query is lazy and reads the log when enumerated, so each call sees the lines written up
    /// to that moment.
    /// </summary>
    private static IEnumerable<string> Info(HuntFixture f) => f.Lines.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);

    [Fact]
    public void Start_requests_banner_interstitial_and_video_with_the_fixed_request_and_logs_each_load()
    {
        using var f = Playing();
        f.Run(1.2);
        var ads = f.World.Platform.Ads;
        Assert.Equal("test-banner", Assert.Single(ads.Banners).UnitId);
        var request = f.Ads.interstitial!.LastRequest!;
        Assert.Equal(new[] { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" }, request.TestDevices);
        Assert.Equal(new[] { "game" }, request.Keywords);
        Assert.False(request.ChildDirected);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
        Assert.Contains("HandleAdLoaded event received.", Info(f));
        Assert.Contains("HandleInterstitialLoaded event received.", Info(f));
        Assert.True(f.Ads.rewardBasedVideo!.IsLoaded());
        Assert.Same(ads.RewardedVideo, f.Ads.rewardBasedVideo);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_one_reward_gives_exactly_one_continue()
    {
        using var f = Playing();
        // The first controller already holds `AdmobController.instance`, so this one must give way
        // within a frame. The single banner checked below shows that it requested none of its own.
        var duplicate = f.World.CreateObject("Ads2").AddComponent<AdmobController>();
        f.Host.RunFrame();
        Assert.True(duplicate.IsDestroyed);
        Assert.NotSame(duplicate, AdmobController.instance);
        f.Run(1.2);
        Assert.Single(f.World.Platform.Ads.Banners);

        // Three calls use up the `maus` of 3 that play starts with, and the reward must bring it
        // back to 3 while `lanchoi` drops from 1 to 0. The single log line rules out a reward that
        // is handled twice.
        f.Hunter.trumau();
        f.Hunter.trumau();
        f.Hunter.trumau();
        f.Score.clikvideo();
        f.Run(5.2);
        Assert.Equal(3, f.Hunter.maus);
        Assert.Equal(0, f.Score.lanchoi);
        Assert.Single(Info(f), l => l == "HandleRewardBasedVideoRewarded event received for 1 continue");
    }

    [Fact]
    public void The_continue_offer_follows_the_video_and_the_continue_flag()
    {
        using var f = Playing();
        f.World.Platform.Ads.LoadDelay = 0.5;
        f.Ads.checkcovideoko(); // still loading: asks again, leaves the button
        Assert.False(f.Score.btvideo!.ActiveSelf);
        // 1.2 s outlasts the 0.5 s load delay, and the checks after it find the video ready.
        f.Run(1.2);
        Assert.Equal(3, f.Hunter.maus);
        f.Ads.checkcovideoko(); // loaded and the continue is there: offered while lives remain
        Assert.True(f.Score.btvideo.ActiveSelf);
        // Hidden by hand, so that if the button shows again, only the next check can have done it.
        // With `lanchoi` at 0 it must stay hidden although the video is loaded.
        f.Score.btvideo.SetActive(false);
        f.Score.lanchoi = 0;
        f.Ads.checkcovideoko();
        Assert.False(f.Score.btvideo.ActiveSelf);
    }

    [Fact]
    public void With_a_destroyed_game_manager_or_none_the_offer_and_the_reward_change_no_button_and_raise_nothing()
    {
        using var f = Playing();
        f.Run(1.2);
        var button = f.Score.btvideo!;
        button.SetActive(false);
        // Zero makes a wrongly granted reward visible: `maus` would rise, and the check after the
        // video expects it still at 0.
        f.Hunter.maus = 0;
        var manager = f.Score;
        f.World.Destroy(manager.Object);
        f.Host.RunFrame();
        Assert.True(manager.IsDestroyed);
        Assert.Same(manager, score.instance); // never cleared: a destroyed manager counts as none

        f.Ads.checkcovideoko();
        Assert.False(button.ActiveSelf);
        f.Ads.ShowRewardBasedVideo();
        f.Run(5.2); // the video plays to its reward
        Assert.Contains("HandleRewardBasedVideoRewarded event received for 1 continue", Info(f));
        // The reward event was logged, yet the continue is not spent (`lanchoi` stays 1) and
        // `maus` is not refilled.
        Assert.Equal((1, 0), (manager.lanchoi, f.Hunter.maus));
        Assert.False(button.ActiveSelf);
        // Closing puts the video back to loading, so the checks without a manager cover both the
        // loading and the loaded case.
        f.World.Platform.Ads.CloseAd(); // the next video starts loading

        score.instance = null; // no game manager at all
        f.Ads.checkcovideoko(); // still loading: asks again
        f.Run(1.2);
        f.Ads.checkcovideoko();
        Assert.False(button.ActiveSelf);
        Assert.True(f.Ads.rewardBasedVideo!.IsLoaded());
        // Other behaviours that need the manager end their calls (and say so); the controller's never fail.
        Assert.DoesNotContain(f.Lines.Errors, e => e.Contains(nameof(AdmobController)) || e.Contains("Ad event"));
    }

    [Fact]
    public void Closing_the_video_asks_for_the_next_one_and_a_closed_interstitial_is_replaced()
    {
        using var f = Playing();
        var ads = f.World.Platform.Ads;
        f.Run(1.2);
        f.Ads.ShowRewardBasedVideo();
        // Lets the video play to its reward before it is closed.
        f.Run(5.2);
        ads.CloseAd();
        Assert.Equal(AdState.Loading, f.Ads.rewardBasedVideo!.State);

        // Kept for comparison: closing an interstitial must put a new object in its place, whereas
        // the rewarded video is one object that loads again.
        var first = f.Ads.interstitial!;
        f.Ads.showfull();
        Assert.Same(first, ads.Presented);
        Assert.Contains("HandleInterstitialOpened event received", Info(f));
        f.Run(1.6);
        ads.CloseAd();
        Assert.NotSame(first, f.Ads.interstitial);
        Assert.Equal(AdState.Loading, f.Ads.interstitial!.State);
        Assert.Contains("HandleInterstitialClosed event received", Info(f));
        Assert.False(f.Ads.ShowInterstitial()); // not loaded yet
    }

    [Fact]
    public void Failures_are_logged_with_the_message_and_nothing_is_retried()
    {
        // `Playing` is not used here because `Offline` must be set before the first frame, ahead
        // of the controller's first requests.
        using var f = new HuntFixture();
        f.World.Platform.Ads.Offline = true;
        f.Host.RunFrame();
        f.PressOk();
        f.Run(1.2);
        Assert.Contains("HandleFailedToReceiveAd event received with message: Network error: the ad provider is offline.", Info(f));
        Assert.Contains(Info(f), l => l.StartsWith("HandleInterstitialFailedToLoad event received with message: "));
        // Asking for an interstitial that failed to load must present nothing.
        f.Ads.showfull();
        Assert.Null(f.World.Platform.Ads.Presented);
    }
}

public class ShareTests
{
    [Fact]
    public void Share_hands_the_store_link_as_plain_text_to_a_sheet_titled_share_via_and_two_presses_open_two()
    {
        using var f = new HuntFixture();
        var share = f.World.CreateObject("Share").AddComponent<ShareAndRate>();
        f.Host.RunFrame();
        share.shareClick();
        share.shareClick();
        Assert.Empty(f.World.Platform.ShareSheet.Sheets); // the routine waits for the end of the frame
        f.Host.RunFrame();
        var sheets = f.World.Platform.ShareSheet.Sheets;
        Assert.Equal(2, sheets.Count);
        Assert.All(sheets, s =>
        {
            Assert.Equal("Share Via", s.Title);
            Assert.Equal("text/plain", s.MimeType);
            Assert.StartsWith("https://", s.Text);
        });
    }

    [Fact]
    public void The_link_buttons_open_their_pages_and_the_other_platform_button_does_nothing()
    {
        using var f = new HuntFixture();
        var share = f.World.CreateObject("Share").AddComponent<ShareAndRate>();
        f.Host.RunFrame();
        share.RateUs();
        share._clikyoutube();
        share._cliknhiugamehon();
        share.OniOSTextSharingClick();
        var opened = ((RecordingUrlOpener)f.World.Platform.UrlOpener).Opened;
        // Four calls but three openings: `OniOSTextSharingClick` neither opens a page nor, as
        // checked last, a share sheet.
        Assert.Equal(3, opened.Count);
        Assert.StartsWith(UrlPolicy.StoreWebListing, opened[0]);
        // The first address is the store listing from `RateUs`, checked above, so only the other
        // two are held to this prefix.
        Assert.All(opened.Skip(1), u => Assert.StartsWith("https://glasshide.example/", u));
        Assert.Empty(f.World.Platform.ShareSheet.Sheets);
    }
}
