using System.Numerics;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Play;

/// <summary>The answers the game scene gives on the screen: each shows at its moment and is gone soon after.</summary>
public class FeedbackTests
{
    private static Flash Feedback(HuntPlayer p, string name) => p.Get<Flash>("/UI/Feedback/" + name);

    /// <summary>Runs until <paramref name="flash"/> is gone; false if it still shows after <paramref name="seconds"/>.</summary>
    private static bool GoneWithin(HuntPlayer p, Flash flash, double seconds) =>
        p.Host.TryRunUntil(() => !flash.Object.ActiveSelf, (int)Math.Ceiling(seconds * 60));

    [Fact]
    public void A_hit_a_credit_a_new_round_a_broken_pane_and_the_last_life_each_show_and_go()
    {
        using var p = new HuntPlayer(seed: 5);
        p.Click("/UI/HelpPanel/Card/Ok");
        var appeared = Feedback(p, "Appeared");
        var marker = Feedback(p, "HitMarker");
        var points = Feedback(p, "Points");
        var banner = Feedback(p, "RoundBanner");
        var hurt = Feedback(p, "Hurt");
        var lastLife = Feedback(p, "LastLife");
        var all = new[] { appeared, marker, points, banner, hurt, lastLife };
        p.Host.RunFrames(30);
        Assert.All(all, f => Assert.False(f.Object.ActiveSelf));

        // An animal comes out: a mark over it at once, gone before long.
        p.Host.RunUntil(() => p.AnimalOut != null, 60 * 60, "an animal to come out");
        var animal = p.AnimalOut!;
        p.Host.RunFrame();
        Assert.True(appeared.IsShowing);
        var seen = Camera.Main(p.World)!.WorldToScreenPoint(animal.Transform.Position);
        var mark = appeared.Object.GetComponent<ImageWidget>()!.Offset;
        Assert.True(MathF.Abs(mark.X - seen.X) < 10f && mark.Y > seen.Y && mark.Y - seen.Y < 120f, $"the mark is at {mark}, the animal at {seen}");
        Assert.True(GoneWithin(p, appeared, 2));

        // The first kill: the marker at the crosshair, the points where the animal stands.
        Assert.True(p.ShootTheAnimalOut());
        p.Host.RunUntil(() => points.IsShowing, 3, "the points to show");
        Assert.True(marker.IsShowing);
        var at = Camera.Main(p.World)!.WorldToScreenPoint(animal.Transform.Position);
        var spot = points.Object.GetComponent<TextWidget>()!.Offset; // from the bottom-left corner, like the screen point
        Assert.True(MathF.Abs(spot.X - at.X) < 40f && spot.Y > at.Y && spot.Y - at.Y < 160f, $"the points show at {spot}, the animal at {at}");
        Assert.Equal("+50", points.Object.GetComponent<TextWidget>()!.Text);
        Assert.False(banner.Object.ActiveSelf); // still round 1
        Assert.True(GoneWithin(p, marker, 0.5));
        Assert.True(GoneWithin(p, points, 1.5));

        // The second kill ends round 1.
        p.Host.RunUntil(() => p.AnimalOut is { song: true }, 60 * 60, "the next animal to be alive");
        Assert.True(p.ShootTheAnimalOut());
        p.Host.RunUntil(() => banner.IsShowing, 3, "the banner to show");
        Assert.Equal("Round 2", banner.Object.Transform.Find("Text")!.Object.GetComponent<TextWidget>()!.Text);
        Assert.True(GoneWithin(p, banner, 2));

        // Stones on the glass: a red flash each, and the warning at the last life.
        Assert.True(p.StoneOnTheGlass());
        p.Host.RunFrame();
        Assert.True(hurt.IsShowing);
        Assert.False(lastLife.Object.ActiveSelf);
        Assert.True(GoneWithin(p, hurt, 1));
        Assert.True(p.StoneOnTheGlass());
        p.Host.RunFrame();
        Assert.Equal(1, p.Hunter.maus);
        Assert.True(hurt.IsShowing && lastLife.IsShowing);
        Assert.True(GoneWithin(p, lastLife, 2));
        Assert.All(all, f => Assert.False(f.Object.ActiveSelf));
    }
}
