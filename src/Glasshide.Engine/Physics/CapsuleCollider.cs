using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glasshide.Engine.Physics;

/// <summary>
/// A capsule of <see cref="Radius"/> and overall <see cref="Height"/> (end caps included) along the object's
/// x (<see cref="Direction"/> 0), y (1) or z (2) axis. A height below two radii gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            MarkShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule runs along axis 0 (x), 1 (y) or 2 (z).");
            if (direction == value) return;
            direction = value;
            MarkShapeChanged();
        }
    }

    internal override float HalfSize => MathF.Max(MathF.Abs(radius), MathF.Abs(height) / 2);

    internal override string SizeMember => MathF.Abs(radius) * 2 >= MathF.Abs(height) ? nameof(Radius) : nameof(Height);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis) =>
        Build(radius, height, direction, scale, out axis);

    /// <summary>The capsule primitive shared by capsule colliders and the character mover.</summary>
    internal static RigidBodyShape Build(float radius, float height, int direction, Vector3 scale, out Quaternion axis)
    {
        var s = Vector3.Abs(scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        // The primitive runs along y; turn it onto the chosen axis.
        axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        float r = Extent(radius * across);
        float length = MathF.Abs(height * along) - 2f * r;
        return length > MinimumExtent ? new CapsuleShape(r, length) : new SphereShape(r);
    }
}
