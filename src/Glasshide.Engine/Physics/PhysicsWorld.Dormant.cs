using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Glasshide.Engine.Physics;

// Objects that wait inactive (pooled bullets, stones) get their bodies and shapes when the scene is built, in the state a
// live one is left in when it goes back: the first take from a pool during play then makes nothing.
public sealed partial class PhysicsWorld
{
    // Bodies and colliders made ahead: the live lists keep room for all of them at once.
    private int dormantAnchors, dormantColliders;

    /// <summary>A new scene: the room kept for the old one's waiting bodies and colliders is no longer owed.</summary>
    internal void ForgetDormant() => dormantAnchors = dormantColliders = 0;

    /// <summary>Makes the body of a rigid body that has not been live yet, left out of the solve as a removed one is.</summary>
    internal void PrepareBody(RigidBody rb)
    {
        if (rb.Anchor != null) return;
        EnsureSpace();
        var a = new PhysicsAnchor(NewBody(moving: true), rb, null);
        a.Body.BeginCollide += contacts.OnBegin;
        a.Body.MotionType = MotionType.Static;
        a.Rest();
        rb.Anchor = a;
        // Also when reached through a collider below: its removal gives the body back though it was never live.
        rb.Prepared = true;
        anchors.EnsureCapacity(anchors.Count + ++dormantAnchors);
    }

    /// <summary>Makes the shape (and, for a collider without a rigid body above it, its own body) of a collider that has not been live yet.</summary>
    internal void PrepareCollider(Collider c)
    {
        if (c.Registered || c.Shape != null) return;
        var rb = BodyAbove(c);
        if (rb != null) PrepareBody(rb);
        EnsureSpace();
        var anchor = rb?.Anchor;
        if (anchor == null)
        {
            anchor = c.LoneAnchor ??= new PhysicsAnchor(NewBody(moving: false), null, c);
            anchor.ApplySettings();
            anchors.EnsureCapacity(anchors.Count + ++dormantAnchors);
        }
        colliders.EnsureCapacity(colliders.Count + ++dormantColliders);
        var scale = c.Transform.LossyScale;
        RigidBodyShape primitive;
        Quaternion axis;
        // A size the space refuses is reported when the collider goes live, as it always was.
        try { primitive = c.CreatePrimitive(scale, out axis); }
        catch (ArgumentException) { return; }
        c.Axis = axis;
        c.BuiltScale = scale;
        c.ShapeDirty = false;
        // The frame is set again when the collider goes live, on whichever body owns it then.
        anchor.ShapeFrame(c, axis, out var offset, out var turn);
        c.Shape = new ColliderShape(c, primitive, offset, turn);
        shapedColliders++;
    }

    /// <summary>The rigid body on the collider's object or its nearest parent that has one, live or not.</summary>
    private static RigidBody? BodyAbove(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<RigidBody>();
            if (rb != null) return rb;
        }
        return null;
    }
}
