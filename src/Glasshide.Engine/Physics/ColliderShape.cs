using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glasshide.Engine.Physics;

/// <summary>
/// The shape a collider puts into the physics world: its primitive, placed in the frame of the body that carries
/// it, with a way back to the collider for filters, triggers and queries. Each collider owns its own instance.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector offset, in JMatrix rotation)
        : base(primitive, offset, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
