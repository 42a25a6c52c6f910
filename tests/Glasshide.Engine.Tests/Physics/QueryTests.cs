/*
 * Checks ray casts, sphere casts and overlaps against a fixed row of boxes along +z. Row builds
 * the world, then each test asks the physics object directly and compares the collider, point or
 * distance it reports. The boxes are 0.5 deep, so their faces lie 0.25 before and behind their
 * centres.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Boxes along +z at 2 (layer 0), 4 (layer 3), 6 (layer 8, a trigger) and 8 (layer 8).</summary>
    private static HeadlessHostBox Row()
    {
        // The trigger and the last solid box share layer 8, so a mask alone cannot tell them apart
        // and only the hitTriggers flag decides. The caller disposes the world.
        var t = TestWorlds.Create();
        (string name, float z, int layer, bool trigger)[] row = { ("L0", 2f, 0, false), ("L3", 4f, 3, false), ("T8", 6f, 8, true), ("L8", 8f, 8, false) };
        foreach (var (name, z, layer, trigger) in row)
        {
            var o = Scene.Box(t.World, name, new Vector3(0f, 0f, z), new Vector3(1f, 1f, 0.5f), trigger);
            o.Layer = layer;
        }
        t.Host.RunFrame();
        return t;
    }

    [Theory]
    [InlineData(-1, false, "L0")]            // every layer
    [InlineData(1 << 3, false, "L3")]
    [InlineData(~1, false, "L3")]            // everything but layer 0
    [InlineData(~((1 << 0) | (1 << 3)), false, "L8")]
    [InlineData(~((1 << 0) | (1 << 3)), true, "T8")]
    [InlineData(1 << 5, false, null)]
    [InlineData(0, false, null)]
    public void A_ray_stops_at_the_first_collider_on_its_mask(int mask, bool hitTriggers, string? expected)
    {
        using var t = Row();
        bool hit = t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, new LayerMask(mask), out var h, hitTriggers);
        Assert.Equal(expected != null, hit);
        // Also covers the miss: with no hit the collider must be null.
        Assert.Equal(expected, h.Collider?.Object.Name);
        // The ray starts at the origin and runs along z, so the point's z and the distance must
        // agree.
        if (hit) Assert.Equal(h.Point.Z, h.Distance, 3);
    }

    [Fact]
    public void Rays_report_point_normal_and_distance_and_respect_their_reach()
    {
        using var t = Row();
        var physics = t.World.Physics;
        // The direction has length 5 on purpose: distance and reach are in world units, not
        // multiples of the direction. From -1 to the face at 1.75 is 2.75.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 5f), 10f, LayerMask.Everything, out var h));
        Assert.Equal(2.75f, h.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 1.75f), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);

        // The first face is at 1.75, just beyond a reach of 1.5. The next check shows that a zero
        // direction is a plain miss and not an error.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1.5f, LayerMask.Everything, out _));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, 10f, LayerMask.Everything, out _));
        // A ray that starts inside a box passes out of it to the next one.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitZ, 10f, LayerMask.Everything, out h));
        Assert.Equal("L3", h.Collider!.Object.Name);
    }

    [Fact]
    public void A_sphere_cast_and_an_overlap_find_what_a_ball_would_touch()
    {
        using var t = Row();
        var physics = t.World.Physics;
        // Passes beside the boxes as a ray, touches the first one as a ball.
        Assert.False(physics.Raycast(new Vector3(0.8f, 0f, 0f), Vector3.UnitZ, 20f, LayerMask.Everything, out _));
        Assert.True(physics.SphereCast(new Vector3(0.8f, 0f, 0f), 0.5f, Vector3.UnitZ, 20f, LayerMask.Everything, out var h));
        Assert.Equal("L0", h.Collider!.Object.Name);
        // With 0.3 to the side, a ball of radius 0.5 touches the edge when it is sqrt(0.25 - 0.09)
        // = 0.4 before it, so 1.75 - 0.4 = 1.35.
        Assert.Equal(1.35f, h.Distance, 2);

        var found = new List<Collider>();
        // The sphere covers z = 1.8 to 4.2, reaching the back of L0 at 2.25 and the front of L3 at
        // 3.75.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0f, 0f, 3f), 1.2f, LayerMask.Everything, found));
        // Sorted before comparing, so the test does not depend on the order in which colliders are
        // found.
        Assert.Equal(new[] { "L0", "L3" }, found.Select(c => c.Object.Name).OrderBy(n => n));
        // The same list is passed again, and the returned count must cover this call alone.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 0f, 3f), 1.2f, ~LayerMask.Of(0), found));
        // Around z = 6 the sphere reaches only the trigger, so the count is 1 with triggers and 0
        // by default.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.5f, LayerMask.Everything, found, hitTriggers: true));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.5f, LayerMask.Everything, found));
    }

    [Fact]
    public void Queries_see_a_collider_that_moved_once_a_step_has_run()
    {
        using var t = Row();
        var l0 = t.World.Find("L0")!;
        l0.Position = new Vector3(5f, 0f, 2f);
        t.Host.RunFrame();
        Assert.True(t.World.Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitZ, 10f, LayerMask.Everything, out var h));
        Assert.Same(l0, h.Object);
        // The old place must be empty as well, so this ray passes on to the second box.
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out h));
        Assert.Equal("L3", h.Object!.Name);
    }
}
