using System.Numerics;
using Glasshide.Engine.UI;

namespace Glasshide.Game.Tests.Hunt;

/// <summary>The hunter's own clips driving the hunter: the shot, the reload from empty, and the rest between them.</summary>
public sealed class RifleClipTests : IDisposable
{
    private const string Body = "/Hunter/Main Camera/Rifle/Body";
    private readonly HunterRig rig = new();

    public void Dispose() => rig.Dispose();

    private ButtonWidget Button => rig.Find("/Canvas/Fire").GetComponent<ButtonWidget>()!;

    private ImageWidget Picture => rig.Find("/Canvas/Fire").GetComponent<ImageWidget>()!;

    /// <summary>
    /// Plays on until the clip hands over to the rest and checks the rifle as the clip left it in its last frame:
    /// back in its hold, the bolt closed, no loose cartridge, so the rest takes over without a jump.
    /// </summary>
    private void AssertEndsInTheHold(string state, int maxFrames)
    {
        var body = rig.Find(Body).Transform;
        var bolt = rig.Find(Body + "/Bolt").Transform;
        var round = rig.Find(Body + "/Round");
        (Vector3 Position, Quaternion Rotation, Vector3 Bolt, bool Round) last = default;
        rig.Host.RunUntil(() =>
        {
            if (rig.Controller.CurrentState() != state) return true;
            last = (body.LocalPosition, body.LocalRotation, bolt.LocalPosition, round.ActiveSelf);
            return false;
        }, maxFrames, $"'{state}' to end");
        Assert.Equal("dung", rig.Controller.CurrentState());
        Assert.True(last.Position.Length() < 2e-3f, $"the rifle is back in its hold, not at {last.Position}");
        Assert.True(Quaternion.Dot(last.Rotation, Quaternion.Identity) > 0.9999f, "the rifle is no longer turned");
        Assert.True(last.Bolt.Length() < 1e-3f, "the bolt is closed");
        Assert.False(last.Round, "no loose cartridge is left in view");
    }

    private void Shoot()
    {
        rig.Hunter.clikban();
        rig.Host.RunSeconds(0.7);
    }

    [Fact]
    public void A_shot_plays_its_sound_once_at_once_and_ends_once_in_the_rest_with_the_flash_gone()
    {
        double fired = rig.World.Clock.GameTime;
        rig.Hunter.clikban();
        Assert.Equal("ban", rig.Controller.CurrentState());
        Assert.True(rig.Find(Body + "/Muzzle").ActiveSelf, "the flash shows with the shot");

        AssertEndsInTheHold("ban", 120);
        rig.Host.RunSeconds(1);

        Assert.Equal(new[] { "anbam", "vebt" }, rig.Spy.Calls.Select(c => c.Name));
        Assert.InRange(rig.Spy.Calls[0].Time - fired, 0, 0.02);
        // The rest comes before the button is free again (0.6 s), so a second shot always starts a fresh kick.
        Assert.InRange(rig.Spy.Calls[1].Time - fired, 0.45, 0.6);
        Assert.False(rig.Find(Body + "/Muzzle").ActiveSelf);
        Assert.Equal("dung", rig.Controller.CurrentState());
        Assert.Equal(5, rig.Hunter.sodan);
    }

    [Fact]
    public void The_reload_fills_an_empty_magazine_in_six_loads_and_frees_the_button_in_the_rest()
    {
        for (int k = 0; k < 6; k++) Shoot();
        Assert.Equal(0, rig.Hunter.sodan);
        Assert.Equal(6, rig.Spy.Count("vebt"));
        rig.Spy.Calls.Clear();

        rig.Hunter.clikban();
        Assert.Equal("thaydan", rig.Controller.CurrentState());
        Assert.Same(rig.Hunter.reload, Picture.Sprite);
        AssertEndsInTheHold("thaydan", 600);

        var loads = rig.Spy.Calls.Where(c => c.Name == "checkthaydan").ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, loads.Select(c => c.Rounds));
        Assert.Equal(6, rig.Spy.Count("thaydan"));
        Assert.All(rig.Hunter.lodan, icon => Assert.True(icon.ActiveSelf));
        Assert.True(Button.Interactable);
        Assert.Same(rig.Hunter.ban, Picture.Sprite);
        Assert.InRange(loads[^1].Time - loads[0].Time, 2, 4);

        // Nothing of the reload is left to run: the rest goes on and the magazine stays as it is.
        rig.Host.RunSeconds(3);
        Assert.Equal(6, rig.Spy.Count("checkthaydan"));
        Assert.Equal("dung", rig.Controller.CurrentState());
        Shoot();
        Assert.Equal(5, rig.Hunter.sodan);
    }
}
