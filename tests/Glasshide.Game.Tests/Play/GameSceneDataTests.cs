/*
 * Measures the loaded game scene against what the player has to see and read. The tests cover the
 * glass in front of the crosshair, the key captions on buttons, the fit of the best score and the
 * height of the animals at a distance. Each test builds its own HuntPlayer, and the figures come
 * from the engine's own raycasts, camera projection and text layout. A change to the scene's
 * placement, captions or boxes can therefore fail here without any game code changing.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.Settings;
using Glasshide.Engine.UI;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Play;

/// <summary>The real game scene's data, where it decides what the player sees: the view through the window, the buttons.</summary>
public class GameSceneDataTests
{
    // The crosshair is about 1.5 degrees across from its middle: it should sit wholly on the glass.
    private const float Margin = 1.5f;

    /// <summary>
    /// Tries nine aims, three yaws by three pitches. With the margin added, the outer ones are yaw
    /// -46.5 and 51.5 and pitch -21.5 and 21.5, so the crosshair's edge is tested and not just its
    /// middle.
    /// </summary>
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
                // The rotation is set directly and no frame runs before the ray is cast, so the
                // hunter's own aiming cannot alter the angle. The eye and look are read after the
                // turn for the same reason.
                p.Hunter.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
                var eye = camera.Transform.Position;
                var look = camera.Transform.Forward;
                // Triggers count as hits, and the object reported must be the glass itself, so
                // anything standing in front of it within the 20 units fails the aim.
                bool hit = p.World.Physics.Raycast(eye, look, 20f, LayerMask.Everything, out var h, hitTriggers: true);
                Assert.True(hit && h.Object == glass, $"at yaw {yaw}, pitch {pitch} the crosshair meets {(hit ? h.Object?.Path : "nothing")}");
            }
        }
    }

    /// <summary>
    /// Gives the caption spelling of a key. Return and KeypadEnter share one name, so a single
    /// "Enter" on a button stands for either.
    /// </summary>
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
        // Inactive objects are included because the buttons on closed panels must show their keys
        // as well.
        p.World.Content.FindByPath("/UI")!.GetComponentsInChildren(buttons, includeInactive: true);
        var keyed = buttons.Where(b => b.Keys.Count > 0 || b.Action != null).ToList();
        // Keeps the loop from passing on an empty or shrunken list if the search stops finding
        // buttons.
        Assert.True(keyed.Count >= 8);
        foreach (var b in keyed)
        {
            var cap = b.Transform.Find("Key/Label")?.Object.GetComponent<TextWidget>();
            Assert.True(cap != null, $"{b.Object.Path} shows none of its keys");
            // A rebindable action's key counts as the player has bound it.
            var names = b.Keys.Select(KeyName).ToList();
            if (b.Action is { } action) names.Add(KeyBindings.DisplayName(p.World.Input.Bindings[action]));
            // A caption may name several keys parted by a slash. Each part must be a key that
            // works, but a working key may be left off the caption.
            Assert.All(cap!.Text.Split('/'), name => Assert.Contains(name, names));
        }
    }

    /// <summary>
    /// The values grow from three digits to 39, the length of float.MaxValue written out in full.
    /// </summary>
    [Theory]
    [InlineData(123f)]
    [InlineData(1e9f)]
    [InlineData(3.4e38f)]
    [InlineData(float.MaxValue)]
    public void The_hud_keeps_any_stored_best_score_inside_its_box_clear_of_the_pause_button(float best)
    {
        var settings = new MemorySettingsStore();
        // Stored before the player is built, so the score is there when the scene reads it at its
        // start.
        settings.SetFloat("diemcao", best);
        using var p = new HuntPlayer(seed: 1, settings: settings);
        p.Host.RunFrames(2);
        var text = p.Get<TextWidget>("/UI/Hud/BestText");
        Assert.StartsWith("Best\n", text.Text);
        // Every digit shows, however wide the number.
        Assert.Equal("Best\n" + best.ToString("0", System.Globalization.CultureInfo.InvariantCulture), text.Text);
        Assert.Equal(best, p.Score.highscore);
        var box = text.Rect;
        var pause = p.Get<ButtonWidget>("/UI/Hud/Pause").Rect;
        // Two boxes overlap only when their spans cross on both axes, so being apart on one axis
        // is enough.
        Assert.False(box.X < pause.XMax && pause.X < box.XMax && box.Y < pause.YMax && pause.Y < box.YMax, "the best score's box covers the pause button");
        // One line for the label and one for the number: a long number has to shrink, not wrap.
        Assert.Equal(2, text.Lines.Count);
        float bottom = text.Lines[^1].Y + p.World.Ui.FontMetrics.LineHeight(text.FontSize);
        // Line positions are relative to the box, hence the comparison with its width and not its
        // screen edges. Half a pixel is allowed for rounding.
        Assert.All(text.Lines, l => Assert.True(l.X >= -0.5f && l.X + l.Width <= box.Width + 0.5f, $"'{text.Text}' runs out of its box"));
        Assert.True(bottom <= box.Height + 0.5f);
        Assert.True(text.FontSize >= TextWidget.MinFitSize);
    }

    /// <summary>How tall <paramref name="animal"/> is on the logical screen, from its meshes' corners.</summary>
    private static float ScreenHeight(Camera camera, SceneObject animal)
    {
        var meshes = new List<MeshRenderer>();
        animal.GetComponentsInChildren(meshes);
        // The limits start reversed so that the first corner sets both. If no corner is found the
        // result is negative infinity, which fails the height check below.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in meshes)
        {
            // A shadow is left out because it would add to the height without being part of the
            // animal.
            if (r.Mesh == null || r.Object.Name == "Shadow") continue;
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh.Positions)
            {
                float y = camera.WorldToScreenPoint(Vector3.Transform(v, m)).Y;
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }
        }
        return top - bottom;
    }

    [Fact]
    public void Every_animal_stands_tall_enough_to_find_even_at_the_farthest_release_point()
    {
        using var p = new HuntPlayer(seed: 1);
        var camera = Camera.Main(p.World)!;
        var eye = camera.Transform.Position;
        var farthest = p.Releaser.diem.MaxBy(d => Vector3.Distance(d.Position, eye))!.Position;
        foreach (var a in p.Animals)
        {
            a.Object.SetActive(true);
            a.Transform.Position = farthest;
            var d = farthest - eye;
            // Turns the hunter to face the point: with yaw 0 along +Z, an offset of 10 in X and 10
            // in Z gives 45 degrees.
            p.Hunter.Transform.Rotation = MathUtil.Euler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
            p.Host.RunFrame();
            float tall = ScreenHeight(camera, a.Object);
            Assert.True(tall >= 32f, $"{a.Object.Name} is {tall:0} px tall at {farthest}");
            // Hidden again so that the next animal is measured with this one out of the way.
            a.Object.SetActive(false);
        }
    }
}
