using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.Settings;
using Glasshide.Engine.UI;

namespace Glasshide.Game.Tests.Play;

/// <summary>The real game scene's data, where it decides what the player sees: the view through the window, the buttons.</summary>
public class GameSceneDataTests
{
    // The crosshair is about 1.5 degrees across from its middle: it should sit wholly on the glass.
    private const float Margin = 1.5f;

    [Fact]
    public void At_every_aim_limit_the_crosshair_sits_on_the_glass_before_anything_else()
    {
        using var p = new HuntPlayer(seed: 1);
        var camera = Camera.Main(p.World)!;
        var glass = p.World.Find("/Field/Glass")!;
        foreach (float yaw in new[] { -45f - Margin, 0f, 50f + Margin })
        {
            foreach (float pitch in new[] { -20f - Margin, 0f, 20f + Margin })
            {
                p.Hunter.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
                var eye = camera.Transform.Position;
                var look = camera.Transform.Forward;
                bool hit = p.World.Physics.Raycast(eye, look, 20f, LayerMask.Everything, out var h, hitTriggers: true);
                Assert.True(hit && h.Object == glass, $"at yaw {yaw}, pitch {pitch} the crosshair meets {(hit ? h.Object?.Path : "nothing")}");
            }
        }
    }

    private static string KeyName(Key k) => k switch
    {
        Key.Escape => "Esc",
        Key.Return or Key.KeypadEnter => "Enter",
        _ => k.ToString(),
    };

    [Fact]
    public void Every_button_that_a_key_presses_shows_the_key_on_it()
    {
        using var p = new HuntPlayer(seed: 1);
        var buttons = new List<ButtonWidget>();
        p.World.Content.FindByPath("/UI")!.GetComponentsInChildren(buttons, includeInactive: true);
        var keyed = buttons.Where(b => b.Keys.Count > 0).ToList();
        Assert.True(keyed.Count >= 8);
        foreach (var b in keyed)
        {
            var cap = b.Transform.Find("Key/Label")?.Object.GetComponent<TextWidget>();
            Assert.True(cap != null, $"{b.Object.Path} shows none of its keys");
            Assert.Contains(cap!.Text, b.Keys.Select(KeyName));
        }
    }

    [Theory]
    [InlineData(123f)]
    [InlineData(1e9f)]
    [InlineData(3.4e38f)]
    [InlineData(float.MaxValue)]
    public void The_hud_keeps_any_stored_best_score_inside_its_box_clear_of_the_pause_button(float best)
    {
        var settings = new MemorySettingsStore();
        settings.SetFloat("diemcao", best);
        using var p = new HuntPlayer(seed: 1, settings: settings);
        p.Host.RunFrames(2);
        var text = p.Get<TextWidget>("/UI/Hud/BestText");
        Assert.StartsWith("Best\n", text.Text);
        Assert.Equal(best, p.Score.highscore);
        var box = text.Rect;
        var pause = p.Get<ButtonWidget>("/UI/Hud/Pause").Rect;
        Assert.False(box.X < pause.XMax && pause.X < box.XMax && box.Y < pause.YMax && pause.Y < box.YMax, "the best score's box covers the pause button");
        Assert.Equal(2, text.Lines.Count);
        float bottom = text.Lines[^1].Y + p.World.Ui.FontMetrics.LineHeight(text.FontSize);
        Assert.All(text.Lines, l => Assert.True(l.X >= -0.5f && l.X + l.Width <= box.Width + 0.5f, $"'{text.Text}' runs out of its box"));
        Assert.True(bottom <= box.Height + 0.5f);
        Assert.True(text.FontSize >= TextWidget.MinFitSize);
    }
}
