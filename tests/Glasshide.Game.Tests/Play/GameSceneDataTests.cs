using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Rendering;

namespace Glasshide.Game.Tests.Play;

/// <summary>The real game scene's data, where it decides what the player sees: the view through the window.</summary>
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
}
