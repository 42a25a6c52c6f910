using System.Numerics;
using Glasshide.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Glasshide.Engine.Physics;

// Rays, sphere casts, overlaps and sweeps against the colliders of the space.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The first collider a ray meets within <paramref name="maxDistance"/> (infinity for no limit) on a layer of
    /// <paramref name="mask"/>. Triggers count only with <paramref name="hitTriggers"/>; a collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (space == null || !Normalise(direction, out var dir) || !(maxDistance > 0f)) return false;
        EnsureReady();
        filter.Set(mask, hitTriggers);
        return CastRay(origin, dir, maxDistance, out hit);
    }

    /// <summary>A ray that leaves out one body's own colliders and every trigger (wheels use it against the ground).</summary>
    internal bool RaycastSolid(Vector3 origin, Vector3 direction, float maxDistance, PhysicsAnchor skip, out RaycastHit hit)
    {
        hit = default;
        if (space == null || !Normalise(direction, out var dir) || !(maxDistance > 0f)) return false;
        filter.Set(LayerMask.Everything, false, skip);
        return CastRay(origin, dir, maxDistance, out hit);
    }

    /// <summary>A ray against solid colliders that leaves one collider out (the character mover feels for surfaces with it).</summary>
    internal bool RaycastSolid(Vector3 origin, Vector3 direction, float maxDistance, Collider skip, out RaycastHit hit)
    {
        hit = default;
        if (space == null || !Normalise(direction, out var dir) || !(maxDistance > 0f)) return false;
        filter.Set(LayerMask.Everything, false, null, skip);
        return CastRay(origin, dir, maxDistance, out hit);
    }

    private bool CastRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var tree = space!.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, filter.RayPre, filter.RayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin, dir, maxDistance, filter.RayPre, filter.RayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, s.Owner);
        return true;
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/> and
    /// reports the first collider it would touch; colliders it already overlaps at the origin are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!(radius > 0f)) return Raycast(origin, direction, maxDistance, mask, out hit, hitTriggers);
        if (space == null || !Normalise(direction, out var dir) || !(maxDistance > 0f)) return false;
        EnsureReady();
        filter.Set(mask, hitTriggers);
        probe.Radius = radius;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector from = origin;
        JVector along = dir;
        if (!space.DynamicTree.SweepCast(probe, JQuaternion.Identity, from, along, limit, filter.SweepPre, filter.SweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            || proxy is not ColliderShape s)
            return false;
        hit = new RaycastHit(pointB, -(Vector3)normal, lambda, s.Owner);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="mask"/> that overlap a ball; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (space == null || !(radius >= 0f)) return 0;
        EnsureReady();
        filter.Set(mask, hitTriggers);
        probe.Radius = MathF.Max(radius, Collider.MinimumExtent);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        treeHits.Clear();
        space.DynamicTree.Query(treeHits, in box);
        for (int i = 0; i < treeHits.Count; i++)
        {
            if (treeHits[i] is not ColliderShape s || !filter.Accepts(s.Owner)) continue;
            var body = s.Owner.Anchor!.Body;
            if (NarrowPhase.Overlap(probe, s, JQuaternion.Identity, body.Orientation, c, body.Position)) results.Add(s.Owner);
        }
        treeHits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Sweeps a collider's own shape from a pose along a direction against solid colliders, leaving the collider itself
    /// (and up to two others) out. A shape touched at the start is a hit at distance 0 with no normal.
    /// </summary>
    internal bool SweepSolid(Collider self, Quaternion orientation, Vector3 position, Vector3 direction, float maxDistance, out RaycastHit hit,
        Collider? ignore = null, Collider? ignoreToo = null)
    {
        hit = default;
        if (space == null || self.Shape == null || !Normalise(direction, out var dir)) return false;
        filter.Set(LayerMask.Everything, false, null, self, keepStartOverlaps: true);
        filter.SkipAlso = ignore;
        filter.SkipToo = ignoreToo;
        JQuaternion q = orientation;
        JVector from = position;
        JVector along = dir;
        var shape = self.Shape;
        if (!space.DynamicTree.SweepCast(shape, q, from, along, maxDistance, filter.SweepPre, filter.SweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)
            || proxy is not ColliderShape s)
            return false;
        hit = new RaycastHit(pointB, -(Vector3)normal, lambda, s.Owner);
        return true;
    }

    /// <summary>
    /// The solid collider a collider's shape at a pose overlaps most (touching counts): the way out of it and how deep
    /// it is. False when the shape is clear of everything.
    /// </summary>
    internal bool Penetration(Collider self, Quaternion orientation, Vector3 position, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = -1f;
        if (space == null || self.Shape == null) return false;
        var shape = self.Shape;
        JQuaternion q = orientation;
        JVector p = position;
        shape.CalculateBoundingBox(q, p, out var box);
        treeHits.Clear();
        space.DynamicTree.Query(treeHits, in box);
        filter.Set(LayerMask.Everything, false, null, self);
        for (int i = 0; i < treeHits.Count; i++)
        {
            if (treeHits[i] is not ColliderShape s || !filter.Accepts(s.Owner)) continue;
            var body = s.Owner.Anchor!.Body;
            if (!NarrowPhase.MprEpa(s, shape, body.Orientation, q, body.Position, p, out _, out _, out var n, out float d, EpaThreshold))
                continue;
            if (d <= depth) continue;
            // The normal points from the other shape toward this one: moving along it separates them.
            depth = MathF.Max(0f, d);
            normal = n;
        }
        treeHits.Clear();
        return depth >= 0f && normal != Vector3.Zero;
    }

    private static bool Normalise(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len))
        {
            unit = Vector3.Zero;
            return false;
        }
        unit = v / len;
        return true;
    }
}
