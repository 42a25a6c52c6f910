using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using SolveMode = Jitter2.SolveMode;

namespace Glasshide.Engine.Physics;

// Colliders, bodies and wheels joining and leaving the physics space, from their components' activation hooks.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        EnsureSpace();
        if (c.Registered) return;
        c.Registered = true;
        c.PairId = ++nextPairId;
        colliders.Add(c);
        var owner = FindOwner(c);
        if (owner == null && BodyComingLive(c))
        {
            // Its rigid body comes to life later in this same activation (listed after it on the object): the body
            // takes it then, and no body of its own is made for it in the meantime.
            unplaced.Add(c);
            return;
        }
        Attach(c, owner);
    }

    /// <summary>The collider's nearest rigid body is not in the world yet but is on its way there: enabled, on a live object.</summary>
    private static bool BodyComingLive(Collider c)
    {
        var rb = BodyAbove(c);
        return rb != null && !rb.InWorld && !rb.IsDestroyed && rb.Enabled && rb.Object.ActiveInHierarchy;
    }

    /// <summary>Colliders that waited for a body that has not come after all go on the body they belong to now.</summary>
    private void PlaceUnplaced()
    {
        for (int i = 0; i < unplaced.Count; i++)
        {
            var c = unplaced[i];
            if (c.Registered && c.Anchor == null) Attach(c, FindOwner(c));
        }
        unplaced.Clear();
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
        if (c.LoneAnchor != null && space != null) RemoveFromSpace(c.LoneAnchor.Body, moving: false);
        c.LoneAnchor = null;
        if (c.Shape != null) shapedColliders--;
        c.Shape = null;
    }

    internal void AddBody(RigidBody rb)
    {
        EnsureSpace();
        var a = rb.Anchor;
        if (a == null)
        {
            a = new PhysicsAnchor(NewBody(moving: true), rb, null);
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
        if (rb.Anchor != null && space != null) RemoveFromSpace(rb.Anchor.Body, moving: true);
        rb.Anchor = null;
    }

    /// <summary>A new body of the space, with room for the links and contacts it will have.</summary>
    private Jitter2.Dynamics.RigidBody NewBody(bool moving)
    {
        var body = space!.CreateRigidBody();
        SpaceRoom.ForBody(body);
        bodiesInSpace++;
        if (moving) movingBodies++;
        return body;
    }

    private void RemoveFromSpace(Jitter2.Dynamics.RigidBody body, bool moving)
    {
        space!.Remove(body);
        bodiesInSpace--;
        if (moving) movingBodies--;
    }

    /// <summary>
    /// Gives the space room for as many bodies, shapes and contacts as it has held (bodies waiting in pools
    /// included), so that play never grows its bookkeeping; done again only when it holds more than before.
    /// </summary>
    private void ReserveRoom()
    {
        int shapes = shapedColliders;
        if (bodiesInSpace <= roomBodies && movingBodies <= roomMoving && shapes <= roomShapes) return;
        roomBodies = Math.Max(roomBodies, bodiesInSpace);
        roomMoving = Math.Max(roomMoving, movingBodies);
        roomShapes = Math.Max(roomShapes, shapes);
        SpaceRoom.ForSpace(space!, roomBodies, roomMoving, roomShapes, ContactsPerMovingBody * roomMoving + SpareContacts);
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
        // Pairs with a trigger volume never reach the solver, so the tree does not keep them either: a crowd of
        // overlapping volumes costs the step nothing (the trigger tracker finds its overlaps by querying the tree).
        space.DynamicTree.Filter = solidPairs.KeepsInTree;
        // The tree makes its list of freed places at its first removal: made now, so that the first object put back
        // in a pool during play makes nothing.
        var placeholder = new SphereShape(0.5f);
        space.DynamicTree.AddProxy(placeholder, false);
        space.DynamicTree.RemoveProxy(placeholder);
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
                a = new PhysicsAnchor(NewBody(moving: false), null, c);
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
            if (c.Shape == null) shapedColliders++;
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
        if (unplaced.Count > 0) PlaceUnplaced();
        if (ownersDirty) Reconcile();
        else if (scalesDirty) RebuildResized();
    }

    /// <summary>Brings pending collider changes in before a query made outside the public ones.</summary>
    internal void PrepareQueries() => EnsureReady();
}
