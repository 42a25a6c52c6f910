/*
 * Loads the templates of stone, bullet, smoke, impact and casing into an otherwise empty world and
 * checks them apart from the hunt. Stone and bullet are inspected as loaded, without running a
 * frame. Puffs and casing are instantiated and shown twice, because a pooled piece has to work
 * again after it has hidden itself.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Rendering;
using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Tests.Hunt;

/// <summary>The pooled pieces of a shot and a throw as their templates make them.</summary>
public sealed class HuntPieceTests
{
    /// <summary>
    /// The fixed seed makes random draws repeat from run to run. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host() => new(new WorldOptions { Seed = 1, ComponentAssemblies = new[] { GameAssembly.Instance } });

    [Fact]
    public void Stone_and_bullet_templates_have_the_shape_their_behaviours_rely_on()
    {
        using var host = Host();
        var stone = host.World.Content.LoadTemplate("hunt/stone")!;
        Assert.False(stone.ActiveSelf);
        Assert.NotNull(stone.GetComponent<dabay>());
        Assert.True(stone.GetComponent<SphereCollider>()!.IsTrigger);
        // Children are told apart by position, so swapping them in the template would show the
        // crack in flight.
        Assert.True(stone.Transform.GetChild(0).Object.ActiveSelf, "child 0, the stone in flight, shows");
        Assert.False(stone.Transform.GetChild(1).Object.ActiveSelf, "child 1, the crack on the glass, waits");

        var bullet = host.World.Content.LoadTemplate("hunt/bullet")!;
        Assert.Equal("dan", bullet.Tag);
        Assert.Equal(9, bullet.Layer);
        Assert.False(bullet.ActiveSelf);
        Assert.NotNull(bullet.GetComponent<dan3>());
        Assert.True(bullet.GetComponent<SphereCollider>()!.IsTrigger);
    }

    [Theory]
    [InlineData("hunt/smoke")]
    [InlineData("hunt/impact")]
    public void A_puff_bursts_every_time_it_is_shown_and_hides_itself_soon_after(string template)
    {
        using var host = Host();
        var puff = host.World.Instantiate(host.World.Content.LoadTemplate(template)!);
        var emitter = puff.GetComponent<ParticleEmitter>()!;
        // The second showing proves that the burst comes from being shown and not just from being
        // created.
        for (int showing = 0; showing < 2; showing++)
        {
            puff.SetActive(true);
            host.RunFrames(2);
            Assert.True(emitter.AliveCount > 0, $"showing {showing + 1} lets out a puff");
            // The limit is a count of frames: 240, or four seconds at 60 frames a second.
            host.RunUntil(() => !puff.ActiveSelf, 4 * 60, $"showing {showing + 1} to hide itself");
            host.RunSeconds(1.2);
        }
    }

    [Fact]
    public void A_forward_casing_hides_itself_after_each_ejection()
    {
        using var host = Host();
        var casing = host.World.Instantiate(host.World.Content.LoadTemplate("hunt/casing1")!);
        for (int ejection = 0; ejection < 2; ejection++)
        {
            casing.SetActive(true);
            // Read before any frame runs, so the difference covers the whole showing. Each round
            // measures from its own start, and a timer left over from the first would hide the
            // second casing before the 1.5 s minimum.
            double shown = host.World.Clock.GameTime;
            host.RunUntil(() => !casing.ActiveSelf, 3 * 60, $"ejection {ejection + 1} to hide itself");
            Assert.InRange(host.World.Clock.GameTime - shown, 1.5, 1.7);
        }
    }
}
