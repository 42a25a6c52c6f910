/*
 * Checks the hunter's shooting, reloading, turning and lives through a HuntFixture world. Most
 * tests begin with Playing, which gets past the help panel, then call the hunter's methods
 * directly or feed touches, keys and stick values to the host and let frames pass. Time moves only
 * through RunFrame and Run, so every wait is an exact stretch of game time. The turning tests
 * share one scale, 2/60 of a degree for a pixel of drag, from which their expected angles follow.
 */
using System.Numerics;
using Glasshide.Engine.Input;

namespace Glasshide.Game.Tests.Hunt;

public class HunterTests
{
    /// <summary>
    /// The first frame has to run before PressOk, because the game opens with the help panel and a
    /// clock scale of 0. The caller owns the fixture and disposes it.
    /// </summary>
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
            // Just past the 0.6 s lock, so the next press is accepted.
            f.Run(0.61);
        }
        Assert.Equal(0, h.sodan);
        Assert.All(h.lodan, icon => Assert.False(icon.ActiveSelf));
        // The first bullet has been out for 6 x 0.61 = 3.66 s by now and still has to be active.
        Assert.Equal(6, f.ActiveBullets.Count());
        Assert.True(h.ef!.ActiveSelf);

        // With sodan at 0 the same call starts a reload in place of a shot.
        h.clikban();
        Assert.Same(h.reload, h.i!.Sprite);
        Assert.False(h.bt!.Interactable);
        Assert.Equal(6, f.ActiveBullets.Count()); // no shot
        // The test makes the calls that the reload clip's events would make. Each adds one round
        // and shows one icon; the sixth stands apart below because it also ends the reload.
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
        // The rotation is set along with pitch and yaw so that the three agree when the shot reads
        // them, with no frame in between.
        h.Transform.Rotation = Engine.Core.MathUtil.Euler(5, 10, 0);
        h.clikban();
        var bullet = Assert.Single(f.ActiveBullets);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), bullet.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(h.Transform.Rotation, bullet.Transform.Rotation) > 0.9999f);
        Assert.True(f.Casings.GetChild(0).ActiveSelf);
        Assert.True(f.Smoke.GetChild(0).ActiveSelf);
        Assert.Equal(h.ef!.Transform.Position, f.Smoke.GetChild(0).Transform.Position);
        f.Run(1);
        // With pitch 5 and yaw 10 the share along Z is cos 5 x cos 10, about 0.98, so one second
        // brings the bullet to about 24.5.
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
        // The test makes no checkthaydan call, so it is the passing of time that has to end the
        // lock.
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
            // The start is chosen so that all 450 pixels stay on the part of the screen that
            // turns: a stroke to the right runs from x 100 to 550, one to the left from 550 to
            // 100, and an upright one stays at x 300.
            var from = new Vector2(d.X < 0 ? 550 : d.X > 0 ? 100 : 300, d.Y < 0 ? 650 : d.Y > 0 ? 100 : 360);
            for (int i = 0; i <= 30; i++)
            {
                f.Host.TouchAt(from + d * (450f * i / 30f));
                f.Host.RunFrame();
            }
            // The frame without a touch ends the drag. Without it the jump back to the next
            // starting point would count as a drag the other way.
            f.Host.ClearTouches();
            f.Host.RunFrame();
        }
        // Five strokes are 2250 pixels, or 75 degrees at 2/60 of a degree each, well past the
        // widest limit of 50.
        for (int k = 0; k < 5; k++) Stroke(dir);
        Assert.Equal(pitch, f.Hunter.pitch, 3);
        Assert.Equal(yaw, f.Hunter.yaw, 3);
        Assert.Equal(Engine.Core.MathUtil.WrapDegrees(yaw), f.Hunter.Transform.EulerAngles.Y, 2);
        // One stroke back is 15 degrees, more than the 10 asked for. If the surplus beyond the
        // limit were stored, 25 degrees for a yaw held at 50, this stroke would only use that up
        // and nothing would turn.
        Stroke(-dir);
        Assert.True(MathF.Abs(f.Hunter.pitch - pitch) + MathF.Abs(f.Hunter.yaw - yaw) > 10f);
    }

    // Half a second of each way to turn, at three frame rates: the turn is the same at all of them. The made
    // drag of the keys and the stick runs at 520 pixels a second as in the game scene; a pixel of drag turns
    // 2/60 of a degree (what one 60 fps frame of the turn rule gives).
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Keys_the_stick_and_a_drag_turn_the_same_at_every_frame_rate(int fps)
    {
        // The step sets the length of a frame, so Run(0.5) covers 15, 30 or 60 frames.
        using var f = new HuntFixture(step: 1.0 / fps);
        f.Host.RunFrame();
        f.PressOk();
        var axes = f.Hunter.Object.AddComponent<AxisDrag>();
        axes.Speed = 520f;
        var h = f.Hunter;
        const float perPixel = 2f / 60f;

        f.Host.Hold(Key.RightArrow);
        f.Run(0.5);
        f.Host.Release(Key.RightArrow);
        // A short rest with the key up lets the made drag end before the next input begins.
        f.Run(0.1);
        // 520 pixels a second for half a second is 260 pixels, about 8.67 degrees. The tolerance
        // of 0.05 degrees is worth 1.5 pixels.
        Assert.Equal(260f * perPixel, h.yaw, 0.05f);

        f.Host.Input.PadAxes[(int)GamepadAxis.RightY] = 1f; // the stick pushed up looks up
        f.Run(0.5);
        f.Host.Input.PadAxes[(int)GamepadAxis.RightY] = 0f;
        f.Run(0.1);
        Assert.Equal(-260f * perPixel, h.pitch, 0.05f);

        // A 300 pixel drag to the left in half a second, in even steps.
        int frames = fps / 2;
        // The touch at i = 0 only sets the finger down, so the turn comes from the steps after it:
        // 20 pixels each at 30 fps, 10 at 60 and 5 at 120, together 300.
        for (int i = 0; i <= frames; i++)
        {
            f.Host.TouchAt(new Vector2(500f - 300f * i / frames, 300f));
            f.Host.RunFrame();
        }
        f.Host.ClearTouches();
        f.Host.RunFrame();
        // The yaw left by the key is still there, so the result is -40 pixels, about -1.33
        // degrees.
        Assert.Equal((260f - 300f) * perPixel, h.yaw, 0.05f);
    }

    [Fact]
    public void Nothing_turns_while_the_game_stands_still_behind_the_pause_or_the_help_panel()
    {
        using var f = Playing();
        f.Hunter.Object.AddComponent<AxisDrag>().Speed = 520f;
        var h = f.Hunter;
        // Tries the keys and then a touch drag. Both go right and up, so where turning is allowed
        // they add up and can't cancel each other.
        void TryToTurn()
        {
            f.Host.Hold(Key.RightArrow);
            f.Host.Hold(Key.UpArrow);
            f.Run(1);
            f.Host.Release(Key.RightArrow);
            f.Host.Release(Key.UpArrow);
            for (int i = 0; i <= 30; i++)
            {
                f.Host.TouchAt(new Vector2(100f + 10f * i, 200f + 5f * i));
                f.Host.RunFrame();
            }
            f.Host.ClearTouches();
            f.Host.RunFrame();
        }

        f.Score.clikpause();
        TryToTurn();
        Assert.Equal((0f, 0f), (h.pitch, h.yaw));
        f.Score.clikresume();

        f.Score.panelhuongdan!.SetActive(true); // the help panel, as at the scene's start
        f.World.Clock.Scale = 0f;
        TryToTurn();
        Assert.Equal((0f, 0f), (h.pitch, h.yaw));
        f.PressOk();
        // The same input now has to turn the hunter, which proves that the zeros above came from
        // the standstill and not from input that has no effect.
        TryToTurn();
        Assert.NotEqual(0f, h.yaw);
        Assert.NotEqual(0f, h.pitch);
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
        // The finger is already down on the turning side when the lives go. The 60 pixels that
        // follow would otherwise give 2 degrees.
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
        // Lives are taken from the end of the icon row: going from 3 to 2 hides index 2.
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
        // Hiding the panel by hand makes the next hit's work visible. That hit takes maus to -1,
        // below the first icon's index, and must still show the panel.
        h.panlose.SetActive(false);
        h.trumau();
        Assert.Equal(-1, h.maus);
        Assert.True(h.panlose.ActiveSelf);

        h.sodan = 2;
        // Lives are set to 3, not added to: from -1, adding three would leave 2.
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
    /// <summary>
    /// The count is that of the whole world's audio, not of this source alone.
    /// </summary>
    public static int VoiceCount(this Engine.Audio.AudioSource source) => source.World.Audio.VoiceCount;
}
