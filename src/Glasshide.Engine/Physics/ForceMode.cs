namespace Glasshide.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and its kin read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (mass × units/s²), acting over the next physics step.</summary>
    Force,

    /// <summary>A change of momentum at once: the velocity changes by the vector divided by the mass.</summary>
    Impulse,

    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration acting over the next physics step, whatever the mass.</summary>
    Acceleration,
}
