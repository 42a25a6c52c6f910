using Glasshide.Engine.Input;
using Glasshide.Engine.Settings;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Play;

/// <summary>The game scene played from the help panel to the lose panel and a replay, headless with a fixed seed.</summary>
public class PlayThroughTests
{
    [Fact]
    public void From_the_help_panel_to_the_lose_panel_and_a_replay_keeping_the_best_score()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glasshide-play-" + Guid.NewGuid().ToString("N")[..8]);
        using (var p = new HuntPlayer(seed: 11, new FileSettingsStore(dir)))
        {
            Assert.True(p.Score.panelhuongdan!.ActiveSelf);
            Assert.Equal(0f, p.World.Clock.Scale);
            p.Host.RunFrames(120); // nothing comes out while the help is up
            Assert.Null(p.AnimalOut);

            p.Click("/UI/HelpPanel/Card/Ok");
            Assert.Equal(1f, p.World.Clock.Scale);
            p.Host.RunUntil(() => p.AnimalOut != null, 5 * 60, "an animal to come out");
            Assert.InRange(p.World.Clock.GameTime, 3.9, 4.2);
            Assert.Same(p.Animals.First(), p.AnimalOut);

            Assert.True(p.ShootTheAnimalOut(), "the first animal was not hit");
            double hitAt = p.World.Clock.GameTime;
            p.Host.RunUntil(() => p.Score.mthat >= 50f, 2 * 60, "the shown score to count up to 50");
            Assert.InRange(p.World.Clock.GameTime - hitAt, 0.95, 1.1); // counted up over one second
            Assert.Equal("Score\n50", p.Score.diem!.Text);

            p.Host.RunUntil(() => p.AnimalOut is { song: true, lanchet: 1 }, 8 * 60, "the second animal to be out, alive, with its credit to give");
            Assert.True(p.ShootTheAnimalOut(), "the second animal was not hit");
            p.Host.RunFrame();
            Assert.Equal(2, p.Score.man);
            Assert.Equal("Round 2", p.Score.round!.Text);
            Assert.Equal(6, p.Hunter.sodan);

            // Now the hunter holds fire: stones on the glass take the three lives.
            p.Host.RunUntil(() => p.Hunter.maus <= 0, 6 * 60 * 60, "three stones to reach the glass");
            Assert.True(p.Hunter.panlose!.ActiveSelf);
            p.Host.RunFrames(2);
            Assert.All(p.Animals.Where(a => a.Object.ActiveSelf), a => Assert.Equal("nhay", a.anim!.CurrentState()));
            Assert.Equal(0, p.World.Guard.FailureCount);

            p.Click("/UI/LosePanel/Card/Replay");
            p.Host.RunFrame();
            Assert.Equal(1, p.Score.man);
            Assert.Equal(0f, p.Score.mthat);
            Assert.Equal(100f, p.Score.highscore);
            Assert.True(p.Score.panelhuongdan!.ActiveSelf);
        }
        // A new launch reads the best score back.
        using var again = new HuntPlayer(seed: 12, new FileSettingsStore(dir));
        Assert.Equal(100f, again.Score.highscore);
        Assert.Equal("Best\n100", again.Score.diemcao!.Text);
    }
}
