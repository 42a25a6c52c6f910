using System.Numerics;
using Glasshide.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using SolveMode = Jitter2.SolveMode;
using World = Glasshide.Engine.Core.World;

namespace Glasshide.Engine.Physics;

/// <summary>
/// The scene's physics: bodies, colliders, triggers and queries, stepped by the frame loop once per fixed step of
/// 0.02 s. Queries see the colliders where the last step (or their activation) put them.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The gravity a new world starts with.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Penetrations deeper than this are refined with the slower exact method.</summary>
    private const float EpaThreshold = 0.01f;

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<PhysicsAnchor> anchors = new();
    private readonly List<PhysicsWheel> wheels = new();
    private readonly List<Collider> scratch = new();
    private readonly List<IDynamicTreeProxy> treeHits = new();
    private readonly TriggerTracker triggers = new();
    private readonly ContactRecorder contacts = new();
    private readonly WheelGrip grip = new();
    private readonly QueryFilter filter = new();
    private readonly SolidPairFilter solidPairs = new();
    private readonly SphereShape probe = new(0.5f);
    private JWorld? space;
    private Vector3 gravity = DefaultGravity;
    private bool deterministic = true;
    private bool ownersDirty, scalesDirty;
    private int nextPairId;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>World gravity; acts on every body that uses gravity, from the next step on (resting bodies wake up for it).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (space == null) return;
            for (int i = 0; i < anchors.Count; i++)
            {
                var a = anchors[i];
                if (a.IsDynamic && a.Owner!.UseGravity) a.Wake();
            }
        }
    }

    /// <summary>
    /// Steps give the same result on every run for the same inputs (single-threaded, fixed solving order): what
    /// replays and tests rely on. On by default; off lets the solver use worker threads.
    /// </summary>
    public bool Deterministic
    {
        get => deterministic;
        set
        {
            deterministic = value;
            if (space != null) space.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Live colliders, for diagnostics and tests.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Overlapping pairs with a trigger volume after the last step.</summary>
    public int TriggerOverlapCount => triggers.OverlapCount;

    /// <summary>Trigger overlaps that have begun since the world was made (each gives an entry to both sides).</summary>
    internal long TriggerEntriesBegun { get; private set; }

    // ----- registration (from the components' activation hooks) -----

    internal void AddCollider(Collider c)
    {
        EnsureSpace();
        if (c.Registered) return;
        c.Registered = true;
        c.PairId = ++nextPairId;
        colliders.Add(c);
        Attach(c, FindOwner(c));
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        colliders.Remove(c);
        c.Registered = false;
    }

    internal void ReleaseCollider(Collider c)
    {
        RemoveCollider(c);
        if (c.LoneAnchor != null && space != null) space.Remove(c.LoneAnchor.Body);
        c.LoneAnchor = null;
        c.Shape = null;
    }

    internal void AddBody(RigidBody rb)
    {
        EnsureSpace();
        var a = rb.Anchor;
        if (a == null)
        {
            a = new PhysicsAnchor(space!.CreateRigidBody(), rb, null);
            a.Body.BeginCollide += contacts.OnBegin;
            rb.Anchor = a;
        }
        if (a.Live) return;
        a.Live = true;
        anchors.Add(a);
        a.ApplySettings();
        a.PlaceAtTransform();
        rb.TakeStoredVelocities(out var v, out var w);
        if (!rb.IsKinematic)
        {
            a.Body.Velocity = v;
            a.Body.AngularVelocity = w;
        }

        // Colliders below that were live before this body take it as their owner now.
        scratch.Clear();
        rb.Object.GetComponentsInChildren(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (!c.Registered || c.Anchor == a || FindOwner(c) != a) continue;
            Detach(c);
            Attach(c, a);
        }
        scratch.Clear();
        a.ApplyMass();
    }

    internal void RemoveBody(RigidBody rb)
    {
        var a = rb.Anchor;
        if (a == null || !a.Live) return;
        // The colliders that stay live go to their next owner (or their own body) at the next step or query.
        for (int i = a.Colliders.Count - 1; i >= 0; i--) Detach(a.Colliders[i]);
        ownersDirty = true;
        rb.ClearPendingForces();
        a.Live = false;
        anchors.Remove(a);
        a.Body.MotionType = MotionType.Static;
        a.Rest();
    }

    internal void ReleaseBody(RigidBody rb)
    {
        RemoveBody(rb);
        if (rb.Anchor != null && space != null) space.Remove(rb.Anchor.Body);
        rb.Anchor = null;
    }

    internal void AddWheel(PhysicsWheel w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
    }

    internal void RemoveWheel(PhysicsWheel w) => wheels.Remove(w);

    private void EnsureSpace()
    {
        if (space != null) return;
        // Made on first use: a world without physics objects carries no physics memory.
        space = new JWorld
        {
            // Gravity is added by the step itself, so a change acts from the very next step (the solver would lag one).
            Gravity = JVector.Zero,
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            BroadPhaseFilter = solidPairs,
            SubstepCount = 2,
            AllowDeactivation = true,
        };
    }

    /// <summary>The live rigid body on the collider's object or its nearest parent that has one.</summary>
    private static PhysicsAnchor? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<RigidBody>();
            if (rb != null && rb.InWorld) return rb.Anchor;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsAnchor? owner)
    {
        var a = owner;
        if (a == null)
        {
            a = c.LoneAnchor;
            if (a == null)
            {
                a = new PhysicsAnchor(space!.CreateRigidBody(), null, c);
                a.ApplySettings();
                c.LoneAnchor = a;
            }
            if (!a.Live)
            {
                a.PlaceAtTransform();
                a.Live = true;
                anchors.Add(a);
            }
        }
        var scale = c.Transform.LossyScale;
        if (c.Shape == null || c.ShapeDirty || scale != c.BuiltScale)
        {
            var primitive = c.CreatePrimitive(scale, out var axis);
            c.Axis = axis;
            c.BuiltScale = scale;
            c.ShapeDirty = false;
            a.ShapeFrame(c, axis, out var offset, out var turn);
            c.Shape = new ColliderShape(c, primitive, offset, turn);
        }
        else
        {
            a.ShapeFrame(c, c.Axis, out var offset, out var turn);
            c.Shape.Translation = offset;
            c.Shape.Transformation = turn;
        }
        a.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        a.AddCollider(c);
        c.Anchor = a;
        c.OverlapsUnknown = true;
        if (a.Owner != null)
        {
            a.MassDirty = true;
            a.Fresh = true;
        }
    }

    private void Detach(Collider c)
    {
        var a = c.Anchor;
        if (a == null) return;
        if (c.Shape != null && c.Shape.RigidBody == a.Body) a.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        a.RemoveCollider(c);
        c.Anchor = null;
        if (a.Owner == null)
        {
            a.Live = false;
            anchors.Remove(a);
        }
        else
        {
            a.MassDirty = true;
        }
    }

    /// <summary>Puts every collider on the body it belongs to now (parents change) and rebuilds shapes whose size changed.</summary>
    private void Reconcile()
    {
        ownersDirty = false;
        scalesDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var owner = FindOwner(c);
            var current = c.Anchor;
            if (current == null || (current.Owner == null ? owner != null : owner != current)
                || c.ShapeDirty || c.Transform.LossyScale != c.BuiltScale)
            {
                Detach(c);
                Attach(c, owner);
            }
        }
    }

    /// <summary>A collider's size or flags changed: the next step or query rebuilds it first.</summary>
    internal void MarkCollidersChanged() => ownersDirty = true;

    /// <summary>Some object's scale changed: colliders whose pose changed since their last look are measured again.</summary>
    internal void MarkScalesChanged() => scalesDirty = true;

    /// <summary>Rebuilds the shapes of colliders whose size in the world changed (animations that squash and stretch).</summary>
    private void RebuildResized()
    {
        scalesDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (t.PoseVersion == c.CheckedPoseVersion) continue;
            // Reading the pose settles it, so that any later change shows as a new version.
            _ = t.LocalToWorld;
            c.CheckedPoseVersion = t.PoseVersion;
            if (t.LossyScale == c.BuiltScale || c.Anchor == null) continue;
            var owner = c.Anchor.Owner != null ? c.Anchor : null;
            Detach(c);
            Attach(c, owner);
        }
    }

    private void EnsureReady()
    {
        if (ownersDirty) Reconcile();
        else if (scalesDirty) RebuildResized();
    }

    /// <summary>Brings pending collider changes in before a query made outside the public ones.</summary>
    internal void PrepareQueries() => EnsureReady();

    // ----- the step -----

    /// <summary>One fixed step: kinematic bodies follow their transforms, the world steps, dynamic bodies write back, entries are dispatched.</summary>
    internal void Step(float dt)
    {
        if (space == null) return;
        EnsureReady();
        for (int i = 0; i < anchors.Count; i++) anchors[i].BeginStep(dt);
        if (wheels.Count > 0)
        {
            // Wheels look at the ground first, so each knows how many others share its body's weight.
            for (int i = 0; i < wheels.Count; i++) wheels[i].Probe(this);
            for (int i = 0; i < wheels.Count; i++) wheels[i].Push(gravity, dt);
            grip.Solve(wheels, gravity, dt);
            for (int i = 0; i < wheels.Count; i++) wheels[i].Roll(dt);
        }
        var fall = gravity * dt;
        for (int i = 0; i < anchors.Count; i++)
        {
            var a = anchors[i];
            if (!a.IsDynamic) continue;
            var rb = a.Owner!;
            rb.ApplyPendingForces(dt);
            // Only awake bodies fall (a gravity change wakes every body). Written straight into the body's state:
            // going through the velocity property would count as a push and keep resting bodies from ever sleeping.
            if (rb.UseGravity && a.Awake && fall != Vector3.Zero) a.Body.Data.Velocity += fall;
        }
        contacts.Clear();
        space.Step(dt, !deterministic);
        for (int i = 0; i < anchors.Count; i++) anchors[i].EndStep();
        triggers.Detect(colliders, space.DynamicTree);
        DispatchTriggerEntries();
        DispatchCollisionEntries();
    }

    private void DispatchTriggerEntries()
    {
        var entries = triggers.Entries;
        TriggerEntriesBegun += entries.Count;
        for (int i = 0; i < entries.Count; i++)
        {
            var (a, b) = entries[i];
            if (IsLive(a)) DeliverTrigger(a, b);
            if (IsLive(b)) DeliverTrigger(b, a);
        }
    }

    private void DeliverTrigger(Collider target, Collider other)
    {
        var bodyObject = target.Anchor?.Owner?.Object;
        world.SendTriggerEntry(target.Object, other);
        // A child's collider also speaks for the rigid body it belongs to.
        if (bodyObject != null && bodyObject != target.Object) world.SendTriggerEntry(bodyObject, other);
    }

    private void DispatchCollisionEntries()
    {
        var entries = contacts.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // A collision is handed out as an object; none is made for a side nobody listens on.
            if (IsLive(e.A) && Listens(e.A)) DeliverCollision(e.A, new Collision(e.B, e.Point, -e.Normal, e.RelativeVelocity));
            if (IsLive(e.B) && Listens(e.B)) DeliverCollision(e.B, new Collision(e.A, e.Point, e.Normal, -e.RelativeVelocity));
        }
    }

    private void DeliverCollision(Collider target, Collision collision)
    {
        var bodyObject = target.Anchor?.Owner?.Object;
        world.SendCollisionEntry(target.Object, collision);
        if (bodyObject != null && bodyObject != target.Object) world.SendCollisionEntry(bodyObject, collision);
    }

    private static bool Listens(Collider c)
    {
        if (HasCollisionHook(c.Object)) return true;
        var bodyObject = c.Anchor?.Owner?.Object;
        return bodyObject != null && bodyObject != c.Object && HasCollisionHook(bodyObject);
    }

    private static bool HasCollisionHook(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (BehaviourHooks.For(b.GetType()) & HookSet.CollisionEntry) != 0) return true;
        }
        return false;
    }

    private static bool IsLive(Collider c) => c.Registered && c.IsActiveAndEnabled;

    // ----- queries -----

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

    /// <summary>Frees the physics memory; the world is being disposed.</summary>
    internal void Shutdown()
    {
        space?.Dispose();
        space = null;
    }
}
