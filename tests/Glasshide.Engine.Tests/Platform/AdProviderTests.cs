/*
 * Tests the simulated ad provider: delayed loads, failures, a rewarded video that halts the scene,
 * and keyboard control of a shown ad. The worlds here step by 0.1 seconds, so frame counts read as
 * tenths of a second, and raised events are collected in a list to check them. An ad must be
 * loaded and given frames to finish before Show presents it; after that the provider's Presented
 * and CanClose tell its state. OverlayFocus reads the drawn overlay commands to find the focused
 * button.
 */
using Glasshide.Engine.Input;
using Glasshide.Engine.Platform.Ads;

namespace Glasshide.Engine.Tests.Platform;

public class AdProviderTests
{
    private static AdRequest Request() => new AdRequest.Builder().AddTestDevice("SIMULATOR").AddKeyword("game").Build();

    [Fact]
    public void Loads_finish_after_the_delay_and_fail_for_an_empty_unit_or_offline()
    {
        using var t = TestWorlds.Create(step: 0.1);
        var ads = t.World.Platform.Ads;
        var events = new List<string>();
        var good = ads.CreateInterstitial("unit-1");
        good.Loaded += (_, _) => events.Add("loaded");
        // Two blanks count as an empty unit id. The failure comes as an event after a wait, not as
        // an exception from Load.
        var empty = ads.CreateInterstitial("  ");
        empty.LoadFailed += (_, e) => events.Add("failed: " + e.Message);
        good.Load(Request());
        empty.Load(Request());
        t.Host.RunFrames(5);
        Assert.Empty(events);
        // Silent at 0.5 seconds and finished by 1.1, so the load delay must lie between. The order
        // of the two events is left open.
        t.Host.RunFrames(6);
        Assert.Equal(2, events.Count);
        Assert.Contains("loaded", events);
        Assert.Contains(events, e => e.StartsWith("failed: ") && e.Contains("unit id is empty"));
        Assert.True(good.IsLoaded());

        ads.Offline = true;
        var off = ads.CreateInterstitial("unit-2");
        string? message = null;
        off.LoadFailed += (_, e) => message = e.Message;
        off.Load(Request());
        t.Host.RunFrames(12);
        Assert.Contains("offline", message);
    }

    [Fact]
    public void A_shown_video_holds_the_scene_pays_at_the_end_and_closes_on_request()
    {
        using var t = TestWorlds.Create(step: 0.1);
        var counter = t.World.CreateObject("C").AddComponent<Core.PhysicsCounter>();
        var video = t.World.Platform.Ads.RewardedVideo;
        var events = new List<string>();
        video.Opening += (_, _) => events.Add("opening");
        video.Started += (_, _) => events.Add("started");
        video.Rewarded += (_, r) => events.Add($"rewarded {r.Amount} {r.Type}");
        video.Closed += (_, _) => events.Add("closed");
        video.Show(); // nothing loaded: nothing shown
        Assert.Null(t.World.Platform.Ads.Presented);
        video.Load(Request(), "video-1");
        t.Host.RunFrames(11);
        video.Show();
        Assert.Equal(new[] { "opening", "started" }, events);
        int ticks = counter.Ticks;
        double time = t.World.Clock.GameTime;
        // Three seconds into the clip there is no reward yet; the 25 further frames below bring it
        // to 5.5 seconds, by when the reward must have come.
        t.Host.RunFrames(30);
        Assert.Equal(ticks, counter.Ticks);             // the scene stood still
        Assert.Equal(time, t.World.Clock.GameTime, 9);
        Assert.Equal(2, events.Count);
        t.Host.RunFrames(25);
        Assert.Equal("rewarded 1 continue", events[2]);
        Assert.True(t.World.Platform.Ads.CanClose);
        t.Host.Tap(Key.Escape);
        // This frame handles Escape and closes the video; the scene is only required to tick again
        // by the frame after.
        t.Host.RunFrame();
        Assert.Equal("closed", events[3]);
        Assert.False(video.IsLoaded());
        t.Host.RunFrame();
        Assert.True(counter.Ticks > ticks);
    }

    [Fact]
    public void A_shown_ad_takes_the_focus_keys_on_its_buttons_and_return_closes_it_only_when_nothing_is_focused()
    {
        using var t = TestWorlds.Create(step: 0.1);
        var ads = t.World.Platform.Ads;
        var gui = t.World.Platform.OverlayGui;
        // The focus is read from the last drawn frame, so two frames pass for a key's effect to
        // show. Each press therefore also uses up 0.2 seconds of simulated time.
        void Press(Key k)
        {
            t.Host.Tap(k);
            t.Host.RunFrames(2);
        }
        var events = new List<string>();
        var ad = ads.CreateInterstitial("unit-1");
        ad.LeavingApplication += (_, _) => events.Add("leaving");
        ad.Closed += (_, _) => events.Add("closed");
        ad.Load(Request());
        t.Host.RunFrames(11);
        ad.Show();
        t.Host.RunFrame();
        Press(Key.Return); // not closable yet, nothing focused
        Press(Key.DownArrow);
        Assert.Equal("Learn more", OverlayFocus.FocusedButton(gui));
        Press(Key.Return);
        // A single entry shows two things: the first Return did nothing, and leaving through the
        // button did not close the ad.
        Assert.Equal(new[] { "leaving" }, events);

        t.Host.RunSeconds(ads.InterstitialCloseDelay);
        Assert.True(ads.CanClose);
        Press(Key.UpArrow);
        Assert.Equal("Close ✕", OverlayFocus.FocusedButton(gui));
        Press(Key.Tab);
        Assert.Equal("Learn more", OverlayFocus.FocusedButton(gui));
        Press(Key.Space);
        Assert.Equal(new[] { "leaving", "leaving" }, events);
        Press(Key.Tab);
        Press(Key.Space);
        Assert.Equal(new[] { "leaving", "leaving", "closed" }, events);
        Assert.Null(ads.Presented);

        // The video's close button after the reward: Return with nothing focused closes it.
        var video = ads.RewardedVideo;
        video.Load(Request(), "video-1");
        t.Host.RunFrames(11);
        video.Show();
        // The extra 0.2 seconds are two steps of margin, so rounding in the summed frame times
        // cannot leave the clip just short of its end.
        t.Host.RunSeconds(video.ClipLength + 0.2);
        Assert.True(ads.CanClose);
        Assert.Null(OverlayFocus.FocusedButton(gui));
        Press(Key.Return);
        Assert.Null(ads.Presented);
    }

    [Fact]
    public void The_request_builder_keeps_what_it_was_given()
    {
        // Repeated AddTestDevice calls add up in call order instead of replacing one another.
        var r = new AdRequest.Builder().AddTestDevice("SIMULATOR").AddTestDevice("0123").AddKeyword("game")
            .TagForChildDirectedTreatment(false).AddExtra("color_bg", "9B30FF").Build();
        Assert.Equal(new[] { "SIMULATOR", "0123" }, r.TestDevices);
        Assert.Equal("game", Assert.Single(r.Keywords));
        Assert.False(r.ChildDirected);
        Assert.Equal("9B30FF", r.Extras["color_bg"]);
    }
}
