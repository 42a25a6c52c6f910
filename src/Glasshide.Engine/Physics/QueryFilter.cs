using Glasshide.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Glasshide.Engine.Physics;

/// <summary>
/// Which colliders a query may find: a layer mask, whether triggers count, and a body or collider to leave out.
/// The filter delegates are made once; a query sets the fields and runs (the physics world is single-threaded).
/// </summary>
internal sealed class QueryFilter
{
    public QueryFilter()
    {
        RayPre = Accepts;
        RayPost = AcceptsRayHit;
        SweepPre = Accepts;
        SweepPost = AcceptsSweepHit;
    }

    public LayerMask Mask = LayerMask.Everything;
    public bool HitTriggers;
    public PhysicsAnchor? SkipAnchor;
    public Collider? SkipCollider;
    public Collider? SkipAlso;
    public Collider? SkipToo;

    /// <summary>Keeps hits whose shape already overlaps at the origin (the character mover resolves those itself).</summary>
    public bool KeepStartOverlaps;

    public readonly DynamicTree.RayCastFilterPre RayPre;
    public readonly DynamicTree.RayCastFilterPost RayPost;
    public readonly DynamicTree.SweepCastFilterPre SweepPre;
    public readonly DynamicTree.SweepCastFilterPost SweepPost;

    public void Set(LayerMask mask, bool hitTriggers, PhysicsAnchor? skipAnchor = null, Collider? skipCollider = null, bool keepStartOverlaps = false)
    {
        Mask = mask;
        HitTriggers = hitTriggers;
        SkipAnchor = skipAnchor;
        SkipCollider = skipCollider;
        SkipAlso = null;
        SkipToo = null;
        KeepStartOverlaps = keepStartOverlaps;
    }

    public bool Accepts(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s.Owner);

    public bool Accepts(Collider c) =>
        (HitTriggers || !c.IsTrigger)
        && c != SkipCollider && c != SkipAlso && c != SkipToo
        && (SkipAnchor == null || c.Anchor != SkipAnchor)
        && Mask.Contains(c.Object.Layer);

    // A ray that starts inside a shape does not hit it: the shape is behind the origin as far as the ray can tell.
    private bool AcceptsRayHit(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal != JVector.Zero;

    private bool AcceptsSweepHit(DynamicTree.SweepCastResult r) => KeepStartOverlaps || r.Lambda > 0f;
}
