using System.Numerics;
using Glasshide.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glasshide.Engine.Physics;

/// <summary>
/// One body of the physics world and the colliders it carries: either a <see cref="RigidBody"/> component's body, or
/// the transform-driven body of a collider that has no rigid body above it. Keeps the poses a step swept between.
/// </summary>
internal sealed class PhysicsAnchor
{
    /// <summary>Below this a kinematic body counts as on its target and is not put there again.</summary>
    private const float SnapTolerance = 1e-5f;

    /// <summary>Bodies with a shape thinner than this get continuous collision.</summary>
    private const float SmallShape = 0.5f;

    /// <summary>A compound child's shape is moved only when its place in the body changed by more than this (poses round-trip through floats).</summary>
    private const float OffsetTolerance = 1e-5f;

    private readonly List<Collider> colliders;

    public PhysicsAnchor(JBody body, RigidBody? owner, Collider? lone)
    {
        Body = body;
        Owner = owner;
        Lone = lone;
        // Sized up front, so that a pooled object's first time live makes no list.
        colliders = new List<Collider>(lone != null ? 1 : 4);
        body.Tag = this;
    }

    public JBody Body { get; }

    /// <summary>The rigid body component, or null for a lone collider's own body.</summary>
    public RigidBody? Owner { get; }

    public Collider? Lone { get; }

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>In the world's list of stepped bodies.</summary>
    public bool Live { get; set; }

    /// <summary>Just came into the world or was put somewhere: the next step does not sweep from where it was.</summary>
    public bool Fresh { get; set; } = true;

    public bool MassDirty { get; set; }

    public bool CenterOfMassDirty { get; set; }

    /// <summary>Asked to wake: the solver wakes it at the start of the next step, so it counts as awake for that step.</summary>
    public bool WakeRequested { get; private set; }

    /// <summary>Awake now or from the start of the next step.</summary>
    public bool Awake => WakeRequested || Body.IsActive;

    /// <summary>Wheels of this body on the ground, counted afresh every step.</summary>
    public int GroundedWheels { get; set; }

    public JVector FromPosition;
    public JQuaternion FromOrientation = JQuaternion.Identity;
    public JVector ToPosition;
    public JQuaternion ToOrientation = JQuaternion.Identity;

    /// <summary>The body's shapes swept some distance in the last step.</summary>
    public bool Moved { get; private set; }

    private Vector3 writtenPosition;
    private Quaternion writtenRotation;

    // A transform-driven body whose transform has not changed since the last step is left as it is.
    private int placedPoseVersion = -1;
    private bool skipped;

    public Transform Transform => Owner != null ? Owner.Transform : Lone!.Transform;

    public bool IsDynamic => Owner is { IsKinematic: false };

    public bool IsKinematic => Owner is { IsKinematic: true };

    /// <summary>Where the transforms say the body is: the centre of mass of a rigid body, the object's pose otherwise.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        rotation = t.Rotation;
        position = Owner != null ? t.TransformPoint(Owner.CenterOfMass) : t.Position;
    }

    /// <summary>Wakes a rigid body for the next step (a transform-driven body never sleeps or wakes).</summary>
    public void Wake()
    {
        if (Owner == null) return;
        Body.SetActivationState(true);
        WakeRequested = true;
    }

    public void AddCollider(Collider c) => colliders.Add(c);

    public void RemoveCollider(Collider c) => colliders.Remove(c);

    /// <summary>Puts the body on its transform at once (activation, or code moved a dynamic body's object).</summary>
    public void PlaceAtTransform()
    {
        placedPoseVersion = -1;
        TargetPose(out var p, out var q);
        Body.Position = p;
        Body.Orientation = q;
        RememberWrittenPose();
        Fresh = true;
        Wake();
    }

    private void RememberWrittenPose()
    {
        var t = Transform;
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
    }

    /// <summary>Applies the rigid body's switches (motion type, gravity, frozen rotation, drag) to the body.</summary>
    public void ApplySettings()
    {
        if (Owner == null)
        {
            Body.MotionType = MotionType.Static;
            return;
        }
        if (!Live) return;
        var motion = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != motion)
        {
            Body.MotionType = motion;
            if (motion == MotionType.Dynamic) RememberWrittenPose();
        }
        // Gravity is the world's own business (see PhysicsWorld.Step); the solver's stays off.
        Body.AffectedByGravity = false;
        Body.AllowedMotion = Owner.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        float step = Clock.PhysicsStep;
        // Drag per second as the per-step factor the solver expects: v ← v / (1 + drag·dt).
        float linear = Owner.Drag * step / (1f + Owner.Drag * step);
        float angular = Owner.AngularDrag * step / (1f + Owner.AngularDrag * step);
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        Wake();
    }

    /// <summary>The offset and turn of a collider's primitive within this body's frame.</summary>
    public void ShapeFrame(Collider c, Quaternion axis, out JVector offset, out JMatrix turn)
    {
        TargetPose(out var bp, out var bq);
        var inv = Quaternion.Conjugate(bq);
        var t = c.Transform;
        offset = Vector3.Transform(t.TransformPoint(c.Center) - bp, inv);
        turn = JMatrix.CreateFromQuaternion(Quaternion.Normalize(inv * t.Rotation * axis));
    }

    /// <summary>Re-places the shapes of child objects that moved relative to the body since last time.</summary>
    public void FollowCompoundChildren()
    {
        if (Owner == null) return;
        var own = Owner.Object;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Object == own || c.Shape == null) continue;
            ShapeFrame(c, c.Axis, out var offset, out var turn);
            var s = c.Shape;
            if (Near(s.Translation, offset) && Near(s.Transformation, turn)) continue;
            s.Translation = offset;
            s.Transformation = turn;
            MassDirty = true;
        }
    }

    /// <summary>Re-places every shape after the centre of mass moved, keeping the object where it is.</summary>
    public void MoveCenterOfMass()
    {
        CenterOfMassDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape == null) continue;
            ShapeFrame(c, c.Axis, out var offset, out var turn);
            c.Shape.Translation = offset;
            c.Shape.Transformation = turn;
        }
        TargetPose(out var p, out _);
        Body.Position = p;
        MassDirty = true;
    }

    /// <summary>
    /// Mass and inertia from the solid shapes, scaled to the rigid body's mass; a body without any acts as a ball of
    /// half a unit. A body with a small shape gets continuous collision, so at speed it cannot skip through thin walls.
    /// </summary>
    public void ApplyMass()
    {
        MassDirty = false;
        if (Owner == null) return;
        float mass = Owner.Mass;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        float smallest = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out var si, out _, out var sm);
            inertia += si;
            shapeMass += sm;
            var identity = JQuaternion.Identity;
            var origin = JVector.Zero;
            c.Shape.CalculateBoundingBox(identity, origin, out var box);
            var size = box.Max - box.Min;
            smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        Body.EnableCcd = smallest < SmallShape;
        if (shapeMass > 1e-9f) inertia *= mass / shapeMass;
        if (!(shapeMass > 1e-9f) || !(inertia.Determinant() > 1e-12f))
        {
            float ball = 0.4f * mass * 0.25f;
            inertia = JSymmetricMatrix.CreateScale(ball, ball, ball);
        }
        Body.SetMassInertia(in inertia, mass, false);
    }

    /// <summary>World angular velocity change per unit of torque impulse: the inverse inertia in world axes.</summary>
    public Vector3 TurnPerTorque(Vector3 torque)
    {
        if (torque == Vector3.Zero) return Vector3.Zero;
        if (MassDirty) ApplyMass();
        var q = Body.Orientation;
        JVector local = JVector.ConjugatedTransform(torque, q);
        var inverse = Body.InverseInertia;
        JVector spin = JVector.Transform(local, inverse);
        return JVector.Transform(spin, q);
    }

    /// <summary>First part of a step: follow the transforms and remember where the sweep starts.</summary>
    public void BeginStep(float dt)
    {
        GroundedWheels = 0;
        skipped = Owner == null && !Fresh && Transform.PoseVersion == placedPoseVersion;
        if (skipped) return;
        if (CenterOfMassDirty) MoveCenterOfMass();
        if (Owner != null) FollowCompoundChildren();
        if (MassDirty) ApplyMass();

        FromPosition = Body.Position;
        FromOrientation = Body.Orientation;
        TargetPose(out var p, out var q);
        JVector jp = p;
        JQuaternion jq = q;

        if (IsDynamic)
        {
            var t = Transform;
            if (Fresh || t.Position != writtenPosition || t.Rotation != writtenRotation)
            {
                // Code moved the object (or it just arrived): the body jumps there, keeping its velocity, unswept.
                if (Body.Position != jp) Body.Position = jp;
                if (!SameOrientation(Body.Orientation, jq)) Body.Orientation = jq;
                RememberWrittenPose();
                Wake();
                FromPosition = jp;
                FromOrientation = jq;
            }
        }
        else if (IsKinematic && !Fresh)
        {
            // Moving by velocity lets the solver push dynamic bodies aside; the end of the step puts it exactly there.
            Body.Velocity = (jp - Body.Position) * (1f / dt);
            Body.AngularVelocity = AngularVelocityBetween(Body.Orientation, q, dt);
        }
        else
        {
            if (Body.Position != jp) Body.Position = jp;
            if (!SameOrientation(Body.Orientation, jq)) Body.Orientation = jq;
            if (IsKinematic)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
        }

        if (Fresh)
        {
            FromPosition = jp;
            FromOrientation = jq;
            Fresh = false;
        }
        if (Owner == null) placedPoseVersion = Transform.PoseVersion;
    }

    /// <summary>Last part of a step: dynamic bodies write their pose back, kinematic ones settle on their target.</summary>
    public void EndStep()
    {
        if (skipped)
        {
            Moved = false;
            return;
        }
        if (IsKinematic)
        {
            TargetPose(out var p, out var q);
            JVector jp = p;
            if ((Body.Position - jp).LengthSquared() > SnapTolerance * SnapTolerance) Body.Position = jp;
            JQuaternion jq = q;
            if (!SameOrientation(Body.Orientation, jq)) Body.Orientation = jq;
        }
        WakeRequested = false;
        ToPosition = Body.Position;
        ToOrientation = Body.Orientation;
        Moved = ToPosition != FromPosition || !SameOrientation(ToOrientation, FromOrientation);
        if (Moved && IsDynamic) WriteBack();
    }

    /// <summary>Marks the body as not having moved (used for a body that is out of the world).</summary>
    public void Rest()
    {
        FromPosition = ToPosition = Body.Position;
        FromOrientation = ToOrientation = Body.Orientation;
        Moved = false;
    }

    private void WriteBack()
    {
        var t = Transform;
        Quaternion q = Body.Orientation;
        t.Rotation = q;
        var r = t.Rotation;
        var com = Owner!.CenterOfMass * t.LossyScale;
        t.Position = (Vector3)Body.Position - Vector3.Transform(com, r);
        RememberWrittenPose();
    }

    private static bool SameOrientation(JQuaternion a, JQuaternion b) =>
        a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = Quaternion.Negate(d);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private static bool Near(JVector a, JVector b) => (a - b).LengthSquared() < OffsetTolerance * OffsetTolerance;

    private static bool Near(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) < OffsetTolerance && MathF.Abs(a.M12 - b.M12) < OffsetTolerance && MathF.Abs(a.M13 - b.M13) < OffsetTolerance &&
        MathF.Abs(a.M21 - b.M21) < OffsetTolerance && MathF.Abs(a.M22 - b.M22) < OffsetTolerance && MathF.Abs(a.M23 - b.M23) < OffsetTolerance &&
        MathF.Abs(a.M31 - b.M31) < OffsetTolerance && MathF.Abs(a.M32 - b.M32) < OffsetTolerance && MathF.Abs(a.M33 - b.M33) < OffsetTolerance;
}
