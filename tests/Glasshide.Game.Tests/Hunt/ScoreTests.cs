/*
 * Checks the score display, its count-up, the stored best and the panels around play. A
 * MemorySettingsStore passed to the fixture stands for what is kept between launches, so tests can
 * fill it beforehand or read it afterwards. A credit runs over one second of game time, and the
 * expected values are points along that run. A stopped clock therefore holds the score too.
 */
using Glasshide.Engine.Settings;

namespace Glasshide.Game.Tests.Hunt;

public class ScoreTests
{
    [Fact]
    public void First_launch_shows_the_help_at_time_scale_zero_and_ok_stores_the_flag_read()
    {
        var settings = new MemorySettingsStore();
        using var f = new HuntFixture(settings);
        f.Host.RunFrame();
        Assert.True(f.Score.panelhuongdan!.ActiveSelf);
        Assert.Equal(0f, f.World.Clock.Scale);
        Assert.Equal("Score\n0", f.Score.diem!.Text);
        Assert.Equal("Round 1", f.Score.round!.Text);
        Assert.Equal("Best\n0", f.Score.diemcao!.Text);
        f.PressOk();
        Assert.Equal(1f, f.World.Clock.Scale);
        Assert.False(f.Score.panelhuongdan.ActiveSelf);
        // The default of -1 tells a flag that was never stored from one stored as 0.
        Assert.Equal(1, settings.GetInt("la", -1));
    }

    [Fact]
    public void A_credit_counts_up_over_one_second_and_a_second_credit_starts_from_the_shown_value()
    {
        using var f = new HuntFixture();
        f.Host.RunFrame();
        f.PressOk();
        // The argument is the new total, not the amount to add, which is why callers add to mthat
        // themselves.
        f.Score.chaytien(f.Score.mthat + 50);
        f.Run(0.5);
        Assert.InRange(f.Score.mthat, 24f, 26f);
        float shown = f.Score.mthat;
        // The first run is cut off at about 25, so the new target is about 75 and not 100. What
        // was still to come from the first credit is lost.
        f.Score.chaytien(f.Score.mthat + 50);
        f.Run(1.1);
        // The second count-up began from the value shown then and ended at it plus 50 (rounded).
        Assert.Equal(MathF.Round(shown + 50, MidpointRounding.AwayFromZero), f.Score.mthat);
        Assert.True(f.Score.mthat < 100f);
        // The text and the best follow mthat in the frame step, so one more frame brings them
        // level.
        f.Host.RunFrame();
        Assert.Equal($"Score\n{f.Score.mthat:0}", f.Score.diem!.Text);
        Assert.Equal(f.Score.mthat, f.Score.highscore);
    }

    [Fact]
    public void Pause_holds_a_count_up_and_the_best_follows_only_at_or_above_it()
    {
        var settings = new MemorySettingsStore();
        // The best is stored before the fixture exists, because the game reads it when it starts.
        settings.SetFloat("diemcao", 30f);
        using var f = new HuntFixture(settings);
        f.Host.RunFrame();
        f.PressOk();
        Assert.Equal(30f, f.Score.highscore);
        f.Score.chaytien(50);
        f.Run(0.4);
        Assert.Equal(30f, f.Score.highscore); // shown score about 20: below the best
        f.Score.clikpause();
        float held = f.Score.mthat;
        // Two seconds would finish the count-up twice over if it ran during the pause.
        f.Run(2);
        Assert.Equal(held, f.Score.mthat);
        Assert.True(f.Score.panelpau!.ActiveSelf);
        f.Score.clikresume();
        // 0.6 s of the count-up were left at the pause, so one second completes it at 50.
        f.Run(1);
        Assert.Equal(50f, f.Score.mthat);
        Assert.Equal(50f, f.Score.highscore);
    }

    [Fact]
    public void Replay_and_quit_store_the_best_seen_including_a_running_count_up()
    {
        var settings = new MemorySettingsStore();
        using var f = new HuntFixture(settings);
        f.Host.RunFrame();
        f.PressOk();
        f.Score.chaytien(100);
        f.Run(0.5);
        f.Score.XX();
        f.Host.RunFrame();
        Assert.True(f.World.HasQuit);
        // If nothing had been stored, the default of -1 would fall outside the range below.
        float stored = settings.GetFloat("diemcao", -1);
        Assert.InRange(stored, 45f, 55f); // what was shown when the application ended, not the target
        Assert.True(stored < 100f);
    }

    [Fact]
    public void The_quit_question_and_the_continue()
    {
        using var f = new HuntFixture();
        f.Host.RunFrame();
        f.PressOk();
        f.Score.quitgame();
        Assert.True(f.Score.panelhoiexit!.ActiveSelf);
        // Unlike the pause, the question leaves the clock running.
        Assert.Equal(1f, f.World.Clock.Scale);
        f.Score.Xquitgame();
        Assert.False(f.Score.panelhoiexit.ActiveSelf);

        // Three hits use up the three lives, so the continue has something to restore.
        f.Hunter.trumau();
        f.Hunter.trumau();
        f.Hunter.trumau();
        // Shown by hand, so that finding it hidden below is the work of dcchoilai.
        f.Score.btvideo!.SetActive(true);
        f.Score.dcchoilai();
        Assert.False(f.Score.btvideo.ActiveSelf);
        Assert.Equal(0, f.Score.lanchoi);
        Assert.Equal(3, f.Hunter.maus);
        Assert.False(f.Hunter.panlose!.ActiveSelf);
    }
}
