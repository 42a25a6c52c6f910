using System.Numerics;

namespace Glasshide.Game.Tests.Hunt;

public class HunterTests
{
    private static HuntFixture Playing()
    {
        var f = new HuntFixture();
        f.Host.RunFrame();
        f.PressOk();
        return f;
    }

    [Fact]
    public void Six_shots_empty_the_magazine_the_seventh_press_starts_the_reload_and_six_loads_refill_it()
    {
        using var f = Playing();
        var h = f.Hunter;
        for (int shot = 0; shot < 6; shot++)
        {
            Assert.True(h.bt!.Interactable);
            h.clikban();
            Assert.False(h.bt.Interactable); // locked for 0.6 s
            f.Run(0.61);
        }
        Assert.Equal(0, h.sodan);
        Assert.All(h.lodan, icon => Assert.False(icon.ActiveSelf));
        Assert.Equal(6, f.ActiveBullets.Count());
        Assert.True(h.ef!.ActiveSelf);

        h.clikban();
        Assert.Same(h.reload, h.i!.Sprite);
        Assert.False(h.bt!.Interactable);
        Assert.Equal(6, f.ActiveBullets.Count()); // no shot
        for (int load = 1; load <= 5; load++)
        {
            h.checkthaydan();
            Assert.Equal(load, h.sodan);
            Assert.Equal(load, h.lodan.Count(icon => icon.ActiveSelf));
        }
        h.checkthaydan();
        Assert.Equal(6, h.sodan);
        Assert.Same(h.ban, h.i.Sprite);
        Assert.True(h.bt.Interactable);
    }

    [Fact]
    public void A_shot_places_the_bullet_above_the_hunter_with_its_rotation_and_takes_casing_and_smoke()
    {
        using var f = Playing();
        var h = f.Hunter;
        h.pitch = 5;
        h.yaw = 10;
        h.Transform.Rotation = Engine.Core.MathUtil.Euler(5, 10, 0);
        h.clikban();
        var bullet = Assert.Single(f.ActiveBullets);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), bullet.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(h.Transform.Rotation, bullet.Transform.Rotation) > 0.9999f);
        Assert.True(f.Casings.GetChild(0).ActiveSelf);
        Assert.True(f.Smoke.GetChild(0).ActiveSelf);
        Assert.Equal(h.ef!.Transform.Position, f.Smoke.GetChild(0).Transform.Position);
        f.Run(1);
        Assert.True(bullet.Transform.Position.Z > 20f); // 25 units a second along the aim
    }

    [Fact]
    public void The_watchdog_frees_a_reload_left_waiting_with_an_empty_magazine()
    {
        using var f = Playing();
        var h = f.Hunter;
        h.sodan = 0;
        h.clikban();
        Assert.False(h.bt!.Interactable);
        f.Run(1.05);
        Assert.True(h.bt.Interactable);
    }

    [Theory]
    [InlineData(0f, 1f, -20f, 0f)]     // dragging far up: pitch stops at -20
    [InlineData(0f, -1f, 20f, 0f)]     // far down: 20
    [InlineData(1f, 0f, 0f, 50f)]      // far right: yaw stops at 50
    [InlineData(-1f, 0f, 0f, -45f)]    // far left: -45
    public void A_drag_turns_within_the_limits_and_a_drag_back_turns_at_once(float dx, float dy, float pitch, float yaw)
    {
        using var f = Playing();
        var dir = new Vector2(dx, dy);
        // Strokes of 450 pixels on the left part of the screen, lifting the finger between them.
        void Stroke(Vector2 d)
        {
            var from = new Vector2(d.X < 0 ? 550 : d.X > 0 ? 100 : 300, d.Y < 0 ? 650 : d.Y > 0 ? 100 : 360);
            for (int i = 0; i <= 30; i++)
            {
                f.Host.TouchAt(from + d * (450f * i / 30f));
                f.Host.RunFrame();
            }
            f.Host.ClearTouches();
            f.Host.RunFrame();
        }
        for (int k = 0; k < 5; k++) Stroke(dir);
        Assert.Equal(pitch, f.Hunter.pitch, 3);
        Assert.Equal(yaw, f.Hunter.yaw, 3);
        Assert.Equal(Engine.Core.MathUtil.WrapDegrees(yaw), f.Hunter.Transform.EulerAngles.Y, 2);
        Stroke(-dir);
        Assert.True(MathF.Abs(f.Hunter.pitch - pitch) + MathF.Abs(f.Hunter.yaw - yaw) > 10f);
    }

    [Fact]
    public void No_turning_from_the_right_part_of_the_screen_or_without_lives()
    {
        using var f = Playing();
        f.Host.TouchAt(new Vector2(640, 300));
        f.Host.RunFrame();
        f.Host.TouchAt(new Vector2(700, 380));
        f.Host.RunFrame();
        Assert.Equal(0f, f.Hunter.yaw);

        f.Host.ClearTouches();
        f.Host.RunFrame();
        f.Host.TouchAt(new Vector2(200, 300));
        f.Host.RunFrame();
        f.Hunter.maus = 0;
        f.Host.TouchAt(new Vector2(260, 300));
        f.Host.RunFrame();
        Assert.Equal(0f, f.Hunter.yaw);
    }

    [Fact]
    public void Lives_fall_to_the_lose_panel_a_further_hit_repeats_the_loss_and_a_continue_restores_all()
    {
        using var f = Playing();
        var h = f.Hunter;
        h.trumau();
        Assert.False(h.mau[2].ActiveSelf);
        h.trumau();
        Assert.False(h.mau[1].ActiveSelf);
        Assert.True(f.Ambience.ActiveSelf);
        h.trumau();
        Assert.Equal(0, h.maus);
        Assert.False(h.mau[0].ActiveSelf);
        Assert.True(h.panlose!.ActiveSelf);
        Assert.False(f.Ambience.ActiveSelf);
        Assert.Equal(2, f.Bank.au!.VoiceCount());
        h.panlose.SetActive(false);
        h.trumau();
        Assert.Equal(-1, h.maus);
        Assert.True(h.panlose.ActiveSelf);

        h.sodan = 2;
        h.lenmau();
        Assert.Equal(3, h.maus);
        Assert.All(h.mau, m => Assert.True(m.ActiveSelf));
        Assert.Equal(6, h.sodan);
        Assert.False(h.panlose.ActiveSelf);
        Assert.False(f.Ambience.ActiveSelf); // the ambience stays off for this game
    }
}

internal static class AudioTestExtensions
{
    public static int VoiceCount(this Engine.Audio.AudioSource source) => source.World.Audio.VoiceCount;
}
