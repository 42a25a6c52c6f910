using System.Numerics;

namespace Glasshide.Engine.Physics;

/// <summary>What a ray or a sweep struck first. The default value (all zero, no collider) stands for no hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The point struck, in world coordinates.</summary>
    public Vector3 Point { get; }

    /// <summary>The struck surface's normal, facing back toward the ray.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance along the ray (or the sweep) from its origin.</summary>
    public float Distance { get; }

    public Collider? Collider { get; }

    public Core.SceneObject? Object => Collider?.Object;
}
