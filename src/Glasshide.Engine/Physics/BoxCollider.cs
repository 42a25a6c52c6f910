using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glasshide.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths in the object's own axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            MarkShapeChanged();
        }
    }

    internal override float HalfSize => size.Length() / 2;

    internal override string SizeMember => nameof(Size);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        return new BoxShape(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
    }
}
