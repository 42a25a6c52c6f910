/*
 * Turns a radius into a physics sphere: setting a different radius calls MarkShapeChanged, and
 * CreatePrimitive combines the current radius with the scale it is given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glasshide.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; an uneven scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // Assigning the same radius again leaves the shape unmarked.
            if (radius == value) return;
            radius = value;
            MarkShapeChanged();
        }
    }

    internal override float HalfSize => radius;

    internal override string SizeMember => nameof(Radius);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        // Mirrored axes count by magnitude: radius 0.5 at scale (1, -3, 2) passes 1.5 to Extent.
        var s = Vector3.Abs(scale);
        return new SphereShape(Extent(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
