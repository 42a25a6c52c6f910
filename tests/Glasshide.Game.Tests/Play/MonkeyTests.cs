using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Play;

/// <summary>Ten minutes of random drags, shots and pauses on the game scene, checking what must always hold.</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Random_play_keeps_every_rule(ulong seed)
    {
        using var p = new HuntPlayer(seed, step: 1.0 / 30.0);
        var monkey = new GameRandom(seed * 977);
        p.Click("/UI/HelpPanel/Card/Ok");
        var finger = Vector2.Zero;
        bool dragging = false;
        int frames = 10 * 60 * 30;
        for (int i = 0; i < frames; i++)
        {
            int act = monkey.Range(0, 100);
            if (act < 3)
            {
                finger = new Vector2(monkey.Range(5f, 900f), monkey.Range(5f, 715f));
                dragging = true;
            }
            else if (act < 5)
            {
                dragging = false;
            }
            else if (act < 12)
            {
                p.Host.Tap(Key.Space);
            }
            else if (act == 12)
            {
                p.Host.Tap(Key.Escape); // pause, or resume when paused
            }
            else if (act == 13 && p.Score.panelhoiexit is { ActiveSelf: false })
            {
                p.Host.Tap(Key.R); // replay on the lose panel
            }
            if (dragging)
            {
                finger += new Vector2(monkey.Range(-40f, 40f), monkey.Range(-40f, 40f));
                p.Host.TouchAt(finger);
            }
            else
            {
                p.Host.ClearTouches();
            }
            p.Host.RunFrame();
            // Right after a replay the new scene's managers register at their first start call.
            if (p.Hunter.IsDestroyed || p.Score.IsDestroyed || p.Releaser.IsDestroyed) continue;

            var h = p.Hunter;
            Assert.True(h.maus <= 3, $"lives {h.maus}");
            Assert.InRange(h.sodan, 0, 6);
            Assert.InRange(h.pitch, -20f, 20f);
            Assert.InRange(h.yaw, -45f, 50f);
            Assert.True(p.Animals.Count(a => a.Object.ActiveSelf) <= 1, "two animals out");
            // What the player reads: the best never below the score (the count-up moves the score after the
            // texts are set each frame, so the texts are what to compare).
            Assert.True(Shown(p.Score.diemcao!.Text) >= Shown(p.Score.diem!.Text), $"best below the shown score: {p.Score.diem.Text} / {p.Score.diemcao.Text}");
            Assert.True(p.World.Guard.FailureCount == 0, p.World.Guard.LastFailure?.ToString());
        }
        Assert.Empty(p.Lines.Errors);
    }

    private static int Shown(string text) => int.Parse(text[(text.IndexOf('\n') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
}
