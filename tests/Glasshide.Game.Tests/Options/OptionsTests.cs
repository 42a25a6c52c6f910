/*
 * Plays the real game scene through HuntPlayer with simulated keys, touches and pointer moves, and
 * checks what the player options change. Playing gives a game that has been started, Press taps a
 * key and runs the frames in which it acts, and the tests then set options in mid-play and measure
 * the hunter, the widgets or the input. Shared numbers run through the expectations: a magazine of
 * six rounds, 60 frames a second and a turn of 2/60 degree per pixel at sensitivity 1. The last
 * test records a short game with its own keys and replays it in a second player.
 */
using System.Numerics;
using Glasshide.Engine.Input;
using Glasshide.Engine.Platform;
using Glasshide.Engine.Settings;
using Glasshide.Engine.UI;
using Glasshide.Game.Hunt;
using Glasshide.Game.Options;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Options;

/// <summary>Each option changes what it says in the real game scene, headless, and the panel is played with keys alone.</summary>
public class OptionsTests
{
    private const string Panel = "/UI/Options";

    /// <summary>
    /// Starts a game with a fixed seed and closes the help panel that covers its beginning. The
    /// caller owns the player and must dispose it.
    /// </summary>
    private static HuntPlayer Playing(ISettingsStore? settings = null)
    {
        var p = new HuntPlayer(seed: 3, settings);
        p.Host.RunFrames(2);
        p.Click("/UI/HelpPanel/Card/Ok");
        return p;
    }

    /// <summary>
    /// A tap takes effect only as frames run, so the result can be asserted as soon as this
    /// returns.
    /// </summary>
    private static void Press(HuntPlayer p, Key key)
    {
        p.Host.Tap(key);
        p.Host.RunFrames(2);
    }

    [Theory]
    [InlineData(1f, false, 2f / 60f)]
    [InlineData(2.5f, false, 2.5f * 2f / 60f)]
    [InlineData(0.5f, true, -0.5f * 2f / 60f)]
    public void The_drag_sensitivity_sets_the_degrees_turned_per_pixel(float sensitivity, bool invert, float degreesPerPixel)
    {
        using var p = Playing();
        p.World.Options.DragSensitivity = sensitivity;
        p.World.Options.InvertHorizontal = invert;
        // The first touch only sets where the drag begins; the yaw is read after its frame, so
        // just the move that follows is measured.
        p.Host.TouchAt(new Vector2(200, 360));
        p.Host.RunFrame();
        float before = p.Hunter.yaw;
        p.Host.TouchAt(new Vector2(260, 360));
        p.Host.RunFrame();
        p.Host.ClearTouches();
        // The finger moved 60 pixels. At sensitivity 2.5 that turns 60 × 2.5 × 2/60 = 5 degrees,
        // or 0.0833 a pixel; inverted, the sign changes.
        Assert.Equal(degreesPerPixel, (p.Hunter.yaw - before) / 60f, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_key_sensitivity_sets_the_degrees_turned_per_second_with_the_turn_keys(float sensitivity)
    {
        using var p = Playing();
        // The keys make a drag of so many pixels a second; at 1 each pixel turns as a mouse's does at 60 fps.
        float degreesPerSecond = p.World.FindFirst<AxisDrag>()!.Speed * 2f / 60f * sensitivity;
        p.World.Options.KeySensitivity = sensitivity;
        // A drag sensitivity and inversion apart from the keys' show the two are kept apart.
        p.World.Options.DragSensitivity = 3f;
        p.World.Options.InvertHorizontal = true;
        p.Host.Hold(Key.D);
        // These frames are run before the first reading, so the measured stretch has the key held
        // from start to end.
        p.Host.RunFrames(5);
        float before = p.Hunter.yaw;
        p.Host.RunFrames(30);
        p.Host.Release(Key.D);
        // 30 frames at 60 a second are half a second, hence half the rate.
        Assert.Equal(degreesPerSecond * 0.5f, p.Hunter.yaw - before, 2);
    }

    [Fact]
    public void A_rebound_key_fires_turns_and_reloads_and_the_old_one_no_longer_does()
    {
        using var p = Playing();
        var o = p.World.Options;
        o.Bind(InputAction.Fire, Key.F, out _);
        o.Bind(InputAction.TurnRight, Key.L, out _);
        Press(p, Key.Space);
        // The magazine is still full: Space no longer fires once F has taken its place.
        Assert.Equal(6, p.Hunter.sodan);
        Press(p, Key.F);
        Assert.Equal(5, p.Hunter.sodan);
        // The key shown on the fire button follows the binding as well.
        Assert.Equal("F", p.Get<TextWidget>("/UI/Hud/Fire/Key/Label").Text);

        float yaw = p.Hunter.yaw;
        p.Host.Hold(Key.D);
        p.Host.RunFrames(10);
        p.Host.Release(Key.D);
        // Compared without tolerance, since the old key must not turn the hunter at all.
        Assert.Equal(yaw, p.Hunter.yaw);
        p.Host.Hold(Key.L);
        p.Host.RunFrames(10);
        p.Host.Release(Key.L);
        Assert.True(p.Hunter.yaw > yaw + 1f);

        // The reload key fills a magazine with rounds spent, a round at a time.
        p.Host.RunSeconds(1);
        Press(p, Key.R);
        // The fire button is disabled while the reload runs, so this shows that R has started one.
        Assert.False(p.Hunter.bt!.Interactable);
        // Waits for the full magazine and the enabled button together, for at most 600 frames, or
        // ten seconds.
        p.Host.RunUntil(() => p.Hunter.sodan == 6 && p.Hunter.bt.Interactable, 10 * 60, "the reload to fill the magazine");
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.5f)]
    public void The_interface_size_scales_the_widgets_on_the_window_and_keeps_them_at_their_edges(float scale)
    {
        using var p = Playing();
        var fire = p.Get<ButtonWidget>("/UI/Hud/Fire");
        var screen = p.World.Screen;
        // Rect is in logical units and Scale turns it into window pixels; "right" is the gap
        // between the button and the window's right edge.
        float side = fire.Rect.Width * screen.Scale, right = screen.PixelWidth - fire.Rect.XMax * screen.Scale;
        p.World.Options.UiScale = scale;
        p.Host.RunFrame();
        // As far as the panels fit a 1280 × 720 window (a third larger at most), within a pixel: the logical
        // screen's width is rounded to whole pixels.
        float grown = MathF.Min(scale, 720f / 540f);
        // Asked for 1.5, the limit 720 / 540 = 1.333 applies; 0.9 lies below it and is used as it
        // is.
        Assert.Equal(grown, screen.EffectiveUiScale, 3);
        Assert.Equal(side * grown, fire.Rect.Width * screen.Scale, 1.0);
        // The gap must grow by the same factor, otherwise the button would drift from its edge.
        Assert.Equal(right * grown, screen.PixelWidth - fire.Rect.XMax * screen.Scale, 1.0);
        // The pointer still finds the button where it is drawn.
        p.Click("/UI/Hud/Fire");
        Assert.Equal(5, p.Hunter.sodan);
    }

    [Fact]
    public void Turning_without_a_click_holds_the_pointer_while_playing_and_lets_it_go_for_the_pause_panel()
    {
        using var p = Playing();
        p.World.Options.MouseLook = true;
        p.World.Options.DragSensitivity = 2f;
        p.Host.PointAt(new Vector2(900, 300));
        p.Host.RunFrames(2);
        // Capture has to be in place before the yaw is read, so that placing the pointer does not
        // count as a turn.
        Assert.True(p.World.Input.PointerCaptured);

        // Its moves turn, even over the right part of the screen where a drag would not, with the drag's speed.
        float yaw = p.Hunter.yaw;
        p.Host.PointAt(new Vector2(930, 300));
        p.Host.RunFrame();
        // 30 pixels × 2/60 degree × sensitivity 2 = 2 degrees.
        Assert.Equal(30f * 2f / 60f * 2f, p.Hunter.yaw - yaw, 3);
        // Its click fires wherever it points, and presses nothing under it.
        p.Host.Tap(Key.Mouse0);
        p.Host.RunFrames(2);
        Assert.Equal(5, p.Hunter.sodan);

        // Paused, the pointer is let go: its moves turn nothing and it clicks the panel's buttons.
        Press(p, Key.Escape);
        Assert.False(p.World.Input.PointerCaptured);
        // Read again, because the captured moves have changed it since.
        yaw = p.Hunter.yaw;
        p.Host.PointAt(new Vector2(990, 300));
        p.Host.RunFrame();
        // The pointer went 60 pixels, which would have been 4 degrees had it still been captured.
        Assert.Equal(yaw, p.Hunter.yaw);
        p.Click("/UI/PausePanel/Card/Resume");
        p.Host.RunFrame();
        Assert.True(p.World.Input.PointerCaptured);

        // Switching the option off must release the pointer in mid-play too, without a pause.
        p.World.Options.MouseLook = false;
        p.Host.RunFrames(2);
        Assert.False(p.World.Input.PointerCaptured);
    }

    [Fact]
    public void The_readability_options_soften_the_shake_and_show_the_high_contrast_crosshair()
    {
        using var p = Playing();
        // Shakes the camera and returns its largest distance from rest over 30 frames, half a
        // second. Rest is read before the shake, so an earlier shake must have settled before the
        // next call.
        float Peak()
        {
            var shaker = Shaker.Instance!;
            var rest = shaker.Transform.LocalPosition;
            shaker.Shake();
            float peak = 0f;
            for (int i = 0; i < 30; i++)
            {
                p.Host.RunFrame();
                peak = MathF.Max(peak, (shaker.Transform.LocalPosition - rest).Length());
            }
            return peak;
        }
        float full = Peak();
        p.World.Options.ReduceShake = true;
        float reduced = Peak();
        // Guards the division that follows: without a full shake the ratio would say nothing.
        Assert.True(full > 0f);
        // Each shake draws its own wobble, so the peaks compare only roughly.
        Assert.InRange(reduced / full, Shaker.ReducedShare * 0.7f, Shaker.ReducedShare * 1.3f);

        var crosshair = p.Get<Crosshair>("/UI/Hud/Crosshair");
        Assert.False(crosshair.HighContrast);
        p.World.Options.HighContrastCrosshair = true;
        p.Host.RunFrame();
        Assert.True(crosshair.HighContrast);
        Assert.True(crosshair.core!.ActiveSelf);
        // High contrast has two parts: the core object is switched on and the crosshair's own
        // image turns black.
        Assert.Equal(Engine.Rendering.Color.Black, p.Get<ImageWidget>("/UI/Hud/Crosshair").Color);
    }

    [Fact]
    public void The_frame_rate_shows_in_the_gui_pass_only_while_asked_for()
    {
        using var p = Playing();
        // Runs 40 frames, two thirds of a second, so that a rate can be worked out, then searches
        // the texts drawn in the GUI pass. The headless host steps at a fixed 60 frames a second,
        // so the text is known exactly.
        bool Shown()
        {
            p.Host.RunFrames(40);
            foreach (var c in p.World.Gui.Commands)
            {
                if (c.Text == "60 fps") return true;
            }
            return false;
        }
        Assert.False(Shown());
        p.World.Options.ShowFps = true;
        Assert.True(Shown());
    }

    [Fact]
    public void From_the_pause_panel_with_keys_alone_the_volume_and_a_key_change_and_back_brings_the_pause_panel()
    {
        using var p = Playing();
        var options = p.Get<OptionsPanel>(Panel);
        var pause = p.World.Content.FindByPath("/UI/PausePanel")!;
        Press(p, Key.Escape);
        Assert.True(pause.ActiveSelf);
        Press(p, Key.O);
        Assert.True(options.IsOpen);
        // The options panel takes the pause panel's place, so the two are not open together.
        Assert.False(pause.ActiveSelf);

        // Sound tab focused; right to the master volume, left steps it down a tenth.
        Press(p, Key.RightArrow);
        Press(p, Key.LeftArrow);
        Assert.Equal(0.9f, p.World.Options.MasterVolume, 4);
        // The option and the audio output are checked apart, since the first could change without
        // reaching the second.
        Assert.Equal(0.9f, p.World.Audio.MasterVolume, 4);
        Assert.Equal("90%", p.Get<TextWidget>(Panel + "/Panel/Card/Sound/MasterValue").Text);
        // The volume keys move the same value, and the panel shows it.
        Press(p, Key.Minus);
        Assert.Equal("80%", p.Get<TextWidget>(Panel + "/Panel/Card/Sound/MasterValue").Text);

        // To the Controls tab, then the Fire key's button: Esc cancels the first try, F is taken on the second.
        p.Host.Hold(Key.LeftShift);
        // Shift is held over the Tab press, so the focus moves backward, from the volume to the
        // Readability tab.
        Press(p, Key.Tab);
        p.Host.Release(Key.LeftShift);
        Assert.Same(p.Get<ButtonWidget>(Panel + "/Panel/Card/ReadabilityTab"), p.World.Ui.Focused);
        Press(p, Key.UpArrow);
        Press(p, Key.UpArrow);
        Press(p, Key.Return);
        // Two steps up from the Readability tab lead to Controls, whose page number is 2.
        Assert.Equal(2, options.Page);
        Press(p, Key.RightArrow);
        Assert.Same(p.Get<ButtonWidget>(Panel + "/Panel/Card/Controls/FireKey"), p.World.Ui.Focused);
        Press(p, Key.Return);
        // Return on a key's button does not bind anything yet; the panel now waits for the next
        // key.
        Assert.Equal(InputAction.Fire, options.WaitingForKey);
        Press(p, Key.Escape);
        Assert.Null(options.WaitingForKey);
        Assert.True(options.IsOpen, "Esc while waiting for a key closed the panel");
        // The cancelled try has left the old key in place.
        Assert.Equal(Key.Space, p.World.Options.Bindings[InputAction.Fire]);

        Press(p, Key.Return);
        Press(p, Key.Tab);
        // Tab is not accepted as a binding and does not end the wait either.
        Assert.Equal(InputAction.Fire, options.WaitingForKey);
        Press(p, Key.R);
        // R already belonged to Reload, so the two actions swap keys: Fire takes R and Reload gets
        // Fire's former Space. No action is left without a key.
        Assert.Equal("Fire is now on R. Reload moved to Space.", options.Status);
        Assert.Equal((Key.R, Key.Space), (p.World.Options.Bindings[InputAction.Fire], p.World.Options.Bindings[InputAction.Reload]));
        Assert.Equal("R", p.Get<TextWidget>(Panel + "/Panel/Card/Controls/FireKey/Label").Text);

        // The first Esc only goes back one level, with the focus on the button that opened the
        // options; the second closes the pause panel.
        Press(p, Key.Escape);
        Assert.False(options.IsOpen);
        Assert.True(pause.ActiveSelf);
        Assert.Same(p.Get<ButtonWidget>("/UI/PausePanel/Card/Options"), p.World.Ui.Focused);
        Press(p, Key.Escape);
        Assert.False(pause.ActiveSelf);
        Press(p, Key.R);
        // The swapped key works in play: R spends a round where it used to reload.
        Assert.Equal(5, p.Hunter.sodan);
    }

    [Fact]
    public void Restore_defaults_asks_first_and_no_keeps_the_keys()
    {
        using var p = Playing();
        var options = p.Get<OptionsPanel>(Panel);
        // A key other than the default, so that a restore made without consent would show.
        p.World.Options.Bind(InputAction.Pause, Key.K, out _);
        options.Open("");
        p.Host.RunFrame();
        p.Click(Panel + "/Panel/Card/ControlsTab");
        p.Click(Panel + "/Panel/Card/Controls/RestoreDefaults");
        var confirm = p.World.Content.FindByPath(Panel + "/Panel/ConfirmRestore")!;
        Assert.True(confirm.ActiveSelf);
        // Nothing below the question takes a key: Esc answers no and leaves the panel open.
        Press(p, Key.Escape);
        Assert.False(confirm.ActiveSelf);
        Assert.True(options.IsOpen);
        // Answering no must leave the changed key as it was.
        Assert.Equal(Key.K, p.World.Options.Bindings[InputAction.Pause]);

        p.Click(Panel + "/Panel/Card/Controls/RestoreDefaults");
        Press(p, Key.Y);
        // Lists the keys of all actions in one string; P at the end is the pause key, back from K.
        Assert.Equal("A,D,Space,R,P", p.World.Options.Bindings.ToString());
        Assert.Equal("P", p.Get<TextWidget>(Panel + "/Panel/Card/Controls/PauseKey/Label").Text);
    }

    [Fact]
    public void A_replay_fires_with_the_keys_it_was_recorded_with()
    {
        // The random part of the name keeps test runs at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), "glasshide-controls-" + Guid.NewGuid().ToString("N")[..8] + ".rec");
        try
        {
            var recorderSettings = new MemorySettingsStore();
            // Stored before the player is built, so that its game starts with F as the fire key.
            recorderSettings.SetString(PlayerOptions.BindingsKey, "A,D,F,R,P");
            int shots;
            // Disposal runs in reverse order: the player closes first, while the recorder it
            // writes to is still open.
            using (var rec = new InputRecorder(file, new RecordingHeader("ss", 3, "test", Controls: "A,D,F,R,P;1;1;0")))
            using (var p = new HuntPlayer(seed: 3, recorderSettings, recorder: rec))
            {
                p.Host.RunFrames(2);
                p.Click("/UI/HelpPanel/Card/Ok");
                Press(p, Key.F);
                p.Host.RunSeconds(1);
                Press(p, Key.F);
                // Shots are counted as rounds missing from the full magazine of six.
                shots = 6 - p.Hunter.sodan;
                Assert.Equal(2, shots);
                rec.Complete();
            }

            using var replay = new InputReplay(file);
            // Built without the recorder's settings, so F can fire here only through the keys kept
            // in the recording's header.
            using var again = new HuntPlayer(seed: 3);
            // The keys are pinned before the replay is attached, so that its first frame is
            // already read with them.
            Assert.True(again.World.Input.PinControls(replay.Header.Controls!));
            again.Host.UseReplay(replay);
            again.Host.RunFrames(100_000);
            // The frame count above is only a generous ceiling; this shows that the recording was
            // played to its end.
            Assert.True(again.Host.ReplayEnded);
            Assert.Equal(shots, 6 - again.Hunter.sodan);
        }
        finally
        {
            // Runs after a failed assertion too. The recorder and the replay are disposed by then,
            // and deleting a file that was not made does nothing.
            File.Delete(file);
        }
    }
}
