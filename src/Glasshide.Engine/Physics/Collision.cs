using System.Numerics;

namespace Glasshide.Engine.Physics;

/// <summary>
/// A solid contact that began in the last physics step, as seen from one of its two sides. A value, so that handing one
/// to every behaviour that listens makes no garbage however many contacts a step begins.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    public Core.SceneObject Object => Collider.Object;

    /// <summary>The contact point in world coordinates.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing away from the other side.</summary>
    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
