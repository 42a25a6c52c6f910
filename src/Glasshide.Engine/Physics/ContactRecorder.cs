using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glasshide.Engine.Physics;

/// <summary>
/// Notes the solid contacts that begin during a step (the solver reports them from inside the step, where no
/// behaviour may run), so the world can hand them out as collision entries once the step is done.
/// </summary>
internal sealed class ContactRecorder
{
    public ContactRecorder() => OnBegin = Begin;

    /// <summary>Subscribed to every rigid body's contact-begin event; made once.</summary>
    public readonly Action<Arbiter> OnBegin;

    public readonly List<ContactBegin> Entries = new(64);

    public void Clear() => Entries.Clear();

    private void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        ulong k1 = data.Key.Key1;
        ulong k2 = data.Key.Key2;
        // Both bodies of a pair may report it.
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Key1 == k1 && Entries[i].Key2 == k2) return;
        }
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var a = FindCollider(b1, k1) ?? FindCollider(b1, k2);
        var b = FindCollider(b2, k2) ?? FindCollider(b2, k1);
        if (a == null || b == null || a.IsTrigger || b.IsTrigger) return;

        JVector offset = JVector.Zero;
        JVector normal = JVector.UnitY;
        uint mask = data.UsageMask;
        if ((mask & 1u) != 0) { offset = data.Contact0.RelativePosition1; normal = data.Contact0.Normal; }
        else if ((mask & 2u) != 0) { offset = data.Contact1.RelativePosition1; normal = data.Contact1.Normal; }
        else if ((mask & 4u) != 0) { offset = data.Contact2.RelativePosition1; normal = data.Contact2.Normal; }
        else if ((mask & 8u) != 0) { offset = data.Contact3.RelativePosition1; normal = data.Contact3.Normal; }
        else
        {
            var gap = b2.Position - b1.Position;
            offset = gap * 0.5f;
            if (gap.LengthSquared() > 1e-12f) normal = JVector.Normalize(gap);
        }
        var point = b1.Position + offset;
        var v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, point - b1.Position);
        var v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, point - b2.Position);
        Entries.Add(new ContactBegin(k1, k2, a, b, point, normal, v1 - v2));
    }

    private static Collider? FindCollider(JBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId && shapes[i] is ColliderShape s) return s.Owner;
        }
        return null;
    }
}

/// <summary>A solid contact that began: the point, the normal from A toward B, and A's velocity relative to B there.</summary>
internal readonly record struct ContactBegin(ulong Key1, ulong Key2, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
