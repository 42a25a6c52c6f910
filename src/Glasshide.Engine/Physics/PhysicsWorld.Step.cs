using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Physics;

// One fixed step: bodies follow or lead their transforms, the space steps, then trigger and collision entries go out.
public sealed partial class PhysicsWorld
{
    /// <summary>One fixed step: kinematic bodies follow their transforms, the world steps, dynamic bodies write back, entries are dispatched.</summary>
    internal void Step(float dt)
    {
        if (space == null) return;
        EnsureReady();
        ReserveRoom();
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
        var timings = world.Timings;
        timings?.Mark(FramePart.BodiesFollow);
        space.Step(dt, !deterministic);
        timings?.Mark(FramePart.PhysicsSolve);
        for (int i = 0; i < anchors.Count; i++) anchors[i].EndStep();
        timings?.Mark(FramePart.BodiesWriteBack);
        triggers.Detect(colliders, space.DynamicTree);
        timings?.Mark(FramePart.Triggers);
        DispatchTriggerEntries();
        DispatchCollisionEntries();
        timings?.Mark(FramePart.ContactEntries);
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
}
