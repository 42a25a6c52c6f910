using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Physics;

/// <summary>
/// Puts its object under the physics world. A dynamic body is moved by forces, gravity and contacts and writes its
/// pose back to the transform after every physics step (a transform changed by code in between moves the body
/// there, keeping its velocity); a kinematic body follows its transform and pushes dynamic bodies out of its way.
/// Colliders on the object and on children without a body of their own move with it as one compound shape.
/// A body whose object is deactivated leaves the world; it comes back at its transform, at rest, unless a velocity
/// was set while it was out. Angular values are in radians per second.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool useGravity = true;
    private bool isKinematic;
    private bool freezeRotation;
    private Vector3 centerOfMass;
    private float drag;
    private float angularDrag = 0.05f;

    private Vector3 pendingForce;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;

    /// <summary>The body's physics counterpart, made at its first activation and kept until it is destroyed.</summary>
    internal PhysicsAnchor? Anchor { get; set; }

    /// <summary>Force and torque gathered for the coming step (world axes).</summary>
    internal Vector3 PendingForce => pendingForce;

    internal Vector3 PendingTorque => pendingTorque;

    /// <summary>True while the body takes part in the physics world.</summary>
    internal bool InWorld => Anchor is { Live: true };

    /// <summary>Mass in kilograms; must be above zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a finite number above zero.");
            if (mass == value) return;
            mass = value;
            if (Anchor != null) Anchor.MassDirty = true;
        }
    }

    /// <summary>Velocity in world units per second. For a kinematic body, the speed at which it follows its transform.</summary>
    public Vector3 Velocity
    {
        get => InWorld ? Anchor!.Body.Velocity : velocity;
        set
        {
            if (!InWorld) velocity = value;
            else if (!isKinematic) Anchor!.Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => InWorld ? Anchor!.Body.AngularVelocity : angularVelocity;
        set
        {
            if (!InWorld) angularVelocity = value;
            else if (!isKinematic && !freezeRotation) Anchor!.Body.AngularVelocity = value;
        }
    }

    /// <summary>Whether the world's gravity pulls on this body (from the next step on).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            Anchor?.ApplySettings();
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Anchor?.ApplySettings();
        }
    }

    /// <summary>Stops all turning: contacts, torques and forces off the centre of mass no longer rotate the body. Setting it clears the angular velocity.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value) return;
            freezeRotation = value;
            angularVelocity = Vector3.Zero;
            Anchor?.ApplySettings();
        }
    }

    /// <summary>Centre of mass in the object's own coordinates (scale included). Moving it does not move the object.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (centerOfMass == value) return;
            centerOfMass = value;
            if (Anchor != null) Anchor.CenterOfMassDirty = true;
        }
    }

    /// <summary>The centre of mass in world coordinates.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(centerOfMass);

    /// <summary>Linear drag: the velocity loses about this fraction per second (0 none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (drag == value) return;
            drag = MathF.Max(0f, value);
            Anchor?.ApplySettings();
        }
    }

    /// <summary>Angular drag: the angular velocity loses about this fraction per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (angularDrag == value) return;
            angularDrag = MathF.Max(0f, value);
            Anchor?.ApplySettings();
        }
    }

    /// <summary>True while the body rests and the world does not simulate it.</summary>
    public bool IsSleeping => InWorld && !Anchor!.Body.IsActive;

    /// <summary>Makes a resting body simulate again from the next step.</summary>
    public void WakeUp()
    {
        if (InWorld && !isKinematic) Anchor!.Wake();
    }

    /// <summary>Pushes the body through its centre of mass. Force and acceleration act over the next physics step; impulse and velocity change act at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!InWorld || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse: Anchor!.Body.Velocity += force / mass; break;
            case ForceMode.VelocityChange: Anchor!.Body.Velocity += force; break;
        }
    }

    /// <summary>Pushes the body at a world point, so a push off the centre of mass also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!InWorld || isKinematic) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - (Vector3)Anchor!.Body.Position, force);
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += torque * mass; break;
            case ForceMode.Impulse: ChangeSpin(Anchor.TurnPerTorque(torque)); break;
            case ForceMode.VelocityChange: ChangeSpin(Anchor.TurnPerTorque(torque * mass)); break;
        }
    }

    /// <summary>Turns the body about its centre of mass; <see cref="ForceMode.VelocityChange"/> and <see cref="ForceMode.Acceleration"/> ignore its inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!InWorld || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeSpin(Anchor!.TurnPerTorque(torque)); break;
            case ForceMode.VelocityChange: ChangeSpin(torque); break;
        }
    }

    /// <summary>The velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (!InWorld) return velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);
        var b = Anchor!.Body;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    private void ChangeSpin(Vector3 delta)
    {
        if (freezeRotation || delta == Vector3.Zero) return;
        Anchor!.Body.AngularVelocity += delta;
    }

    /// <summary>Turns the forces gathered since the last step into velocity changes; runs just before the world steps.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (pendingForce != Vector3.Zero)
        {
            Anchor!.Body.Velocity += pendingForce / mass * dt;
            pendingForce = Vector3.Zero;
        }
        if (pendingTorque != Vector3.Zero || pendingAngularAcceleration != Vector3.Zero)
        {
            ChangeSpin((Anchor!.TurnPerTorque(pendingTorque) + pendingAngularAcceleration) * dt);
            pendingTorque = Vector3.Zero;
            pendingAngularAcceleration = Vector3.Zero;
        }
    }

    /// <summary>The velocities the body enters the world with; they are used up by that.</summary>
    internal void TakeStoredVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = velocity;
        angular = freezeRotation ? Vector3.Zero : angularVelocity;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    internal void ClearPendingForces()
    {
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingAngularAcceleration = Vector3.Zero;
    }

    internal override void OnActivated() => World.Physics.AddBody(this);

    internal override void OnDeactivated() => World.Physics.RemoveBody(this);

    internal override void OnRemoved() => World.Physics.ReleaseBody(this);

    internal override void OnPrepareDormant() => World.Physics.PrepareBody(this);
}
