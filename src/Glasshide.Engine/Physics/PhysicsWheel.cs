using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Physics;

/// <summary>
/// A wheel on a child object of a rigid body, held by a ray-cast suspension. Its object's position is the top of the
/// suspension, and the wheel hangs up to <see cref="SuspensionDistance"/> below it along the object's down axis
/// (<see cref="Transform.Up"/> is the wheel's up). Every physics step it pushes the body up by its spring and damper,
/// drives it along its rolling direction, and grips the ground against sliding sideways and, while braking, along
/// its rolling direction, within the grip its load gives. A brake can hold the body only with up to
/// <see cref="BrakeTorque"/> ÷ <see cref="Radius"/> of force.
/// </summary>
public sealed class PhysicsWheel : Component
{
    private const float RadiansToRpm = 60f / (2f * MathF.PI);

    private RaycastHit ground;
    private float angularSpeed;
    private float spin;
    private float travel;

    /// <summary>Wheel radius in world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>How far the wheel can drop below the top of its suspension.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate: newtons per unit of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damping: newtons per unit of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Grip along the rolling direction, as a share of the wheel's load.</summary>
    public float ForwardFriction { get; set; } = 1f;

    /// <summary>Grip across the rolling direction, as a share of the wheel's load.</summary>
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>The wheel's own mass; it sets how quickly the wheel spins up off the ground.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Drive torque (newton metres); negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque (newton metres, 0 or more).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns toward the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Revolutions per minute; negative while the wheel rolls backwards.</summary>
    public float Rpm { get; private set; }

    /// <summary>True when the wheel touched the ground at the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the wheel touched the ground at the last physics step; false when it did not.</summary>
    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = ground;
        return IsGrounded;
    }

    /// <summary>The wheel's centre and turn for drawing its model: dropped along the suspension, steered, spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.Position - up * travel;
        rotation = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad) * t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }

    // ----- the step, in the order the physics world calls it -----

    /// <summary>The body this wheel works on in the current step (null: none, or off the ground doing nothing).</summary>
    internal RigidBody? Body { get; private set; }

    /// <summary>Contact frame and load for the grip solver.</summary>
    internal Vector3 ContactPoint => ground.Point;

    internal Vector3 Rolling { get; private set; }

    internal Vector3 Across { get; private set; }

    internal float Load { get; private set; }

    /// <summary>Set by the grip solver: the ground's speed under the wheel along its rolling direction after the step.</summary>
    internal float GroundSpeed { get; set; }

    internal bool Gripping { get; private set; }

    /// <summary>First: finds the ground under the wheel.</summary>
    internal void Probe(PhysicsWorld physics)
    {
        Gripping = false;
        var rb = Object.GetComponentInParent<RigidBody>();
        Body = rb != null && rb.InWorld && !rb.IsKinematic ? rb : null;
        if (Body == null)
        {
            IsGrounded = false;
            return;
        }
        var t = Transform;
        IsGrounded = physics.RaycastSolid(t.Position, -t.Up, SuspensionDistance + Radius, Body.Anchor!, out ground);
        if (IsGrounded) Body.Anchor!.GroundedWheels++;
    }

    /// <summary>Second: the spring, damper and drive push the body; sets up the grip the solver then works with.</summary>
    internal void Push(Vector3 gravity, float dt)
    {
        if (Body == null || !IsGrounded)
        {
            SpinFreely(dt);
            travel = SuspensionDistance;
            return;
        }
        var rb = Body;
        var t = Transform;
        var up = t.Up;
        float squeeze = MathF.Max(0f, SuspensionDistance + Radius - ground.Distance);
        travel = Math.Clamp(ground.Distance - Radius, 0f, SuspensionDistance);

        // A resting body with nothing driving it stays asleep.
        if (rb.IsSleeping && MotorTorque == 0f)
        {
            angularSpeed = 0f;
            Rpm = 0f;
            return;
        }

        // Spring and damper solved implicitly over the step for this wheel's share of the body (and of its weight):
        // stable for any stiffness, and at rest it carries exactly its share of the weight.
        float share = rb.Mass / Math.Max(1, rb.Anchor!.GroundedWheels);
        float rising = Vector3.Dot(rb.GetPointVelocity(t.Position), up);
        float weight = rb.UseGravity ? share * Vector3.Dot(gravity, up) : 0f;
        float next = (share * rising + (Spring * squeeze + weight) * dt) / (share + Damper * dt + Spring * dt * dt);
        Load = MathF.Max(0f, share * (next - rising) / dt - weight);
        rb.AddForceAtPosition(up * Load, t.Position);

        var normal = ground.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad);
        Rolling = OnPlane(Vector3.Transform(t.Forward, steer), normal);
        Across = OnPlane(Vector3.Transform(t.Right, steer), normal);
        float grip = ForwardFriction * Load;
        float drive = Math.Clamp(MotorTorque / Radius, -grip, grip);
        if (drive != 0f) rb.AddForceAtPosition(Rolling * drive, ground.Point);
        Gripping = true;
    }

    /// <summary>Most grip impulse across the rolling direction in one step.</summary>
    internal float SideLimit(float dt) => SidewaysFriction * Load * dt;

    /// <summary>Most braking impulse along the rolling direction in one step (0 when not braking).</summary>
    internal float BrakeLimit(float dt) => BrakeTorque > 0f ? MathF.Min(BrakeTorque / Radius, ForwardFriction * Load) * dt : 0f;

    /// <summary>Last: the wheel rolls with the ground under it.</summary>
    internal void Roll(float dt)
    {
        if (!Gripping) return;
        angularSpeed = GroundSpeed / Radius;
        Rpm = angularSpeed * RadiansToRpm;
        spin = Wrap(spin + angularSpeed * dt);
    }

    private void SpinFreely(float dt)
    {
        float inertia = 0.5f * MathF.Max(Mass, 1e-3f) * Radius * Radius;
        if (!(inertia > 0f)) return;
        angularSpeed += MotorTorque / inertia * dt;
        float slow = BrakeTorque / inertia * dt;
        angularSpeed = MathF.Abs(angularSpeed) <= slow ? 0f : angularSpeed - MathF.Sign(angularSpeed) * slow;
        Rpm = angularSpeed * RadiansToRpm;
        spin = Wrap(spin + angularSpeed * dt);
    }

    private static Vector3 OnPlane(Vector3 v, Vector3 normal)
    {
        var p = v - normal * Vector3.Dot(v, normal);
        float len = p.Length();
        return len > 1e-6f ? p / len : v;
    }

    private static float Wrap(float radians) => radians % (2f * MathF.PI);

    internal override void OnActivated() => World.Physics.AddWheel(this);

    internal override void OnDeactivated()
    {
        World.Physics.RemoveWheel(this);
        IsGrounded = false;
        Gripping = false;
    }
}
