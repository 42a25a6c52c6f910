using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Physics;

/// <summary>
/// A wheel on a child object of a rigid body, held by a ray-cast suspension. Its object's position is the top of the
/// suspension, and the wheel hangs up to <see cref="SuspensionDistance"/> below it along the object's down axis
/// (<see cref="Transform.Up"/> is the wheel's up). Every physics step it pushes the body up by its spring and damper,
/// drives or brakes it along its rolling direction, and holds it against sliding sideways, all within the grip the
/// load gives. A brake can hold the body still only up to <see cref="BrakeTorque"/> ÷ <see cref="Radius"/> of force.
/// </summary>
public sealed class PhysicsWheel : Component
{
    private const float RadiansToRpm = 60f / (2f * MathF.PI);

    private RigidBody? body;
    private RaycastHit ground;
    private float compression;
    private bool hadCompression;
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

    /// <summary>First part of a step: finds the ground under the wheel and counts the wheel on its body.</summary>
    internal void Probe(PhysicsWorld physics)
    {
        body = Object.GetComponentInParent<RigidBody>();
        if (body == null || !body.InWorld || body.IsKinematic)
        {
            body = null;
            IsGrounded = false;
            return;
        }
        var t = Transform;
        IsGrounded = physics.RaycastSolid(t.Position, -t.Up, SuspensionDistance + Radius, body.Anchor!, out ground);
        if (!IsGrounded) return;
        body.Anchor!.GroundedWheels++;
        if (BrakeTorque > 0f) body.Anchor.BrakingWheels++;
    }

    /// <summary>Second part of a step: the suspension and tyre forces on the body, and the wheel's spin.</summary>
    internal void Simulate(PhysicsWorld physics, float dt)
    {
        if (body == null || !IsGrounded)
        {
            SpinFreely(dt);
            travel = SuspensionDistance;
            hadCompression = false;
            return;
        }
        var rb = body;
        var anchor = rb.Anchor!;
        var t = Transform;
        var up = t.Up;
        float reach = SuspensionDistance + Radius;
        float squeeze = MathF.Max(0f, reach - ground.Distance);
        travel = Math.Clamp(ground.Distance - Radius, 0f, SuspensionDistance);
        float rate = hadCompression ? (squeeze - compression) / dt : 0f;
        compression = squeeze;
        hadCompression = true;

        // A resting body with nothing driving it stays asleep.
        if (rb.IsSleeping && MotorTorque == 0f)
        {
            angularSpeed = 0f;
            Rpm = 0f;
            return;
        }

        float share = rb.Mass / Math.Max(1, anchor.GroundedWheels);
        // The damper never pushes harder than it takes to stop the compression within the step (keeps light bodies stable).
        float damping = Damper * rate;
        float damperLimit = share * MathF.Abs(rate) / dt;
        damping = Math.Clamp(damping, -damperLimit, damperLimit);
        float load = MathF.Max(0f, Spring * squeeze + damping);
        rb.AddForceAtPosition(up * load, t.Position);

        var normal = ground.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad);
        var forward = OnPlane(Vector3.Transform(t.Forward, steer), normal);
        var side = OnPlane(Vector3.Transform(t.Right, steer), normal);
        var pointVelocity = rb.GetPointVelocity(ground.Point);
        float along = Vector3.Dot(pointVelocity, forward);
        float across = Vector3.Dot(pointVelocity, side);
        var g = rb.UseGravity ? physics.Gravity : Vector3.Zero;

        float grip = ForwardFriction * load;
        float drive = MotorTorque / Radius;
        float push = drive;
        if (BrakeTorque > 0f)
        {
            // Brake toward standing still, gravity along the slope included, within what the brake can hold.
            float braking = rb.Mass / Math.Max(1, anchor.BrakingWheels);
            float next = along + (drive / braking + Vector3.Dot(g, forward)) * dt;
            float limit = BrakeTorque / Radius;
            push += Math.Clamp(-next * braking / dt, -limit, limit);
        }
        push = Math.Clamp(push, -grip, grip);
        float sideGrip = SidewaysFriction * load;
        float hold = Math.Clamp(-(across + Vector3.Dot(g, side) * dt) * share / dt, -sideGrip, sideGrip);
        rb.AddForceAtPosition(forward * push + side * hold, ground.Point);

        angularSpeed = along / Radius;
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
        hadCompression = false;
    }
}
