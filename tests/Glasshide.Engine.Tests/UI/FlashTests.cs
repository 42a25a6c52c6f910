/*
 * Follows a Flash through its life: shown, held, faded while rising, then hidden with its widgets
 * put back as they were. Make builds a badge with a text child and leaves the object inactive, as
 * it would be between showings. The tests then run the host for a set time and compare colours and
 * offsets with what the hold, fade and rise should give by then.
 */
using System.Numerics;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class FlashTests
{
    /// <summary>
    /// The alpha is below 1 on purpose: the fade must scale the colour's own alpha, so half way it
    /// is 0.4 and not 0.5.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 0.8f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>A floating "+50": a text on a badge, held half a second, faded over the next half, rising 40 px.</summary>
    private static (HeadlessHost Host, Flash Flash, ImageWidget Badge, TextWidget Text) Make()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Points");
        var badge = o.AddComponent<ImageWidget>();
        badge.Color = Gold;
        badge.Offset = new Vector2(10, 20);
        // The text sits on a child object, while the Flash is on the parent, so the fade has to
        // reach down the tree.
        var text = host.World.CreateObject("Text", o.Transform).AddComponent<TextWidget>();
        text.Color = Gold;
        text.OutlineColor = Ink;
        var flash = o.AddComponent<Flash>();
        flash.Hold = 0.5f;
        flash.Fade = 0.5f;
        flash.Rise = 40f;
        o.SetActive(false);
        host.RunFrame();
        return (host, flash, badge, text);
    }

    [Fact]
    public void It_shows_holds_fades_rising_and_goes_leaving_its_widgets_as_they_were()
    {
        var (host, flash, badge, text) = Make();
        using var scope = host;
        flash.Show("+50");
        Assert.True(badge.IsLive);
        Assert.Equal("+50", text.Text);

        host.RunSeconds(0.25);
        Assert.Equal(Gold, badge.Color);
        Assert.Equal(30f, badge.Offset.Y, 0.5f); // a quarter of its time: a quarter of the rise

        // 0.75 s have passed, which is 0.25 s into a fade of 0.5 s. The tolerance allows for time
        // moving in whole frames.
        host.RunSeconds(0.5); // half way through the fade
        Assert.Equal(Gold.A * 0.5f, badge.Color.A, 0.03f);
        Assert.Equal(Gold.A * 0.5f, text.Color.A, 0.03f);
        Assert.Equal(0.5f, text.OutlineColor!.Value.A, 0.03f);

        host.RunSeconds(0.3);
        Assert.False(badge.Object.ActiveSelf);
        Assert.False(flash.IsShowing);
        // Compared exactly, since the starting values must be put back and not worked out from the
        // faded ones.
        Assert.Equal((Gold, Gold, (Color?)Ink), (badge.Color, text.Color, text.OutlineColor));
        Assert.Equal(new Vector2(10, 20), badge.Offset);
    }

    [Fact]
    public void It_goes_while_the_game_is_paused_and_a_second_showing_starts_it_over_where_it_is_placed()
    {
        var (host, flash, badge, _) = Make();
        using var scope = host;
        // A clock scale of zero stops game time, so the flash has to run on time that this does
        // not touch.
        host.World.Clock.Scale = 0f;
        flash.Show();
        host.RunSeconds(0.8);
        Assert.True(badge.Color.A < Gold.A);
        // Called in mid-fade. The full colour must return at once, and the half-faded one must not
        // be taken for the starting colour.
        flash.ShowAt(new Vector2(300, 200));
        host.RunFrame();
        Assert.Equal(Gold, badge.Color);
        // Only X is compared, because Y has already begun to rise.
        Assert.Equal(300f, badge.Offset.X);
        host.RunSeconds(1.05);
        Assert.False(badge.Object.ActiveSelf);
        // The place given to ShowAt is now the one to go back to, not the (10, 20) from Make.
        Assert.Equal(new Vector2(300, 200), badge.Offset);
    }
}
