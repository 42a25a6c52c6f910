/*
 * Clicks and types its way through the pause panel of the real game scene, then checks which links
 * were opened and which ad, if any, is presented. Both tests dismiss the help panel first and
 * pause with Escape, because the buttons under test depend on which panel lies on top. Results are
 * read from the platform's recording opener, its notices, the share sheet and the ads service.
 */
using Glasshide.Engine.Input;
using Glasshide.Engine.Platform;
using Glasshide.Engine.UI;
using Glasshide.Game.Testing;
using Glasshide.Game.Tests.Play;

namespace Glasshide.Game.Tests.Ads;

/// <summary>The pause panel's link and share buttons and the video button, on the real game scene.</summary>
public class PanelLinkTests
{
    /// <summary>
    /// Leaves the game paused with the panel confirmed active. The caller disposes the player.
    /// </summary>
    private static HuntPlayer Paused()
    {
        var p = new HuntPlayer(seed: 5);
        p.Host.RunFrames(2);
        p.Click("/UI/HelpPanel/Card/Ok");
        p.Host.Tap(Key.Escape);
        p.Host.RunFrames(2);
        Assert.True(p.World.Content.FindByPath("/UI/PausePanel")!.ActiveSelf);
        return p;
    }

    [Fact]
    public void Every_link_the_game_opens_is_a_placeholder_page_under_the_example_domain_and_a_failure_is_shown()
    {
        using var p = Paused();
        var platform = p.World.Platform;
        var opened = ((RecordingUrlOpener)platform.UrlOpener).Opened;
        foreach (var button in new[] { "Rate", "More", "Trailer" })
        {
            p.Click("/UI/PausePanel/Card/" + button);
            Assert.Equal("Opened in the browser", platform.LinkNotice.Text);
        }
        p.Click("/UI/PausePanel/Card/Share");
        var sheet = platform.ShareSheet;
        Assert.True(sheet.IsShowing);
        // By keys: the second button of the sheet opens its link.
        p.Host.Tap(Key.Tab);
        p.Host.RunFrames(2);
        p.Host.Tap(Key.Tab);
        p.Host.RunFrames(2);
        p.Host.Tap(Key.Return);
        p.Host.RunFrames(2);
        Assert.Equal("Opened in the browser", sheet.Notice);
        // One Escape must close just the sheet; the pause panel beneath has to survive the same
        // key press.
        p.Host.Tap(Key.Escape);
        p.Host.RunFrames(2);
        Assert.False(sheet.IsShowing);
        Assert.True(p.World.Content.FindByPath("/UI/PausePanel")!.ActiveSelf, "the Esc that closed the sheet also resumed");

        // Three panel buttons plus the link opened from the share sheet make four.
        Assert.Equal(4, opened.Count);
        Assert.All(opened, url =>
        {
            var uri = new Uri(url);
            Assert.Equal("https", uri.Scheme);
            Assert.Equal(UrlPolicy.PlaceholderHost, uri.Host);
        });

        ((RecordingUrlOpener)platform.UrlOpener).Problem = "there is no xdg-open to open links with";
        p.Click("/UI/PausePanel/Card/Rate");
        Assert.Equal("Could not open the link: there is no xdg-open to open links with", platform.LinkNotice.Text);
    }

    [Fact]
    public void The_lose_panel_with_its_video_button_lies_beneath_the_pause_panel_and_neither_a_click_nor_its_key_plays_the_video()
    {
        using var p = new HuntPlayer(seed: 5);
        p.Host.RunFrames(2);
        p.Click("/UI/HelpPanel/Card/Ok");
        var ads = p.World.Platform.Ads;
        // The video must be loaded before the clicks, or a missing ad would prove nothing about
        // the panels. The wait is capped at 300 frames.
        p.Host.RunUntil(() => ads.RewardedVideo.IsLoaded(), 5 * 60, "a video to load");
        const string video = "/UI/LosePanel/Card/VideoButton";
        // The lose panel and its button are switched on directly, without playing a hunt to its
        // loss.
        p.Hunter.panlose!.SetActive(true);
        p.Score.btvideo!.SetActive(true);
        p.Host.RunFrame();
        p.Host.Tap(Key.Escape);
        p.Host.RunFrames(2);
        // One panel drawn, the pause panel, last; nothing of the lose panel, its video button included.
        var drawn = p.World.Ui.DrawOrder.ToList();
        var pause = p.Get<PanelWidget>("/UI/PausePanel");
        Assert.True(pause.IsLive, "Esc did not pause over the lose panel");
        Assert.Same(pause, Assert.Single(drawn.OfType<PanelWidget>()));
        // From the pause panel to the end of the draw order there are only its own descendants, so
        // nothing is drawn over it.
        Assert.All(drawn.Skip(drawn.IndexOf(pause)), w => Assert.True(pause.Transform.IsSelfOrDescendant(w.Transform)));
        Assert.DoesNotContain(drawn, w => p.Hunter.panlose.Transform.IsSelfOrDescendant(w.Transform));

        p.Click(video);
        p.Host.Tap(Key.V);
        p.Host.RunFrames(2);
        Assert.Null(ads.Presented);
        // The continue is unspent as well, so neither the click nor the key got through.
        Assert.Equal(1, p.Score.lanchoi);

        // The control case: once resumed, the same click does present the video, so it was the
        // pause panel that held it back.
        p.Click("/UI/PausePanel/Card/Resume");
        p.Click(video);
        Assert.IsType<Glasshide.Engine.Platform.Ads.RewardedVideo>(ads.Presented);
    }
}
