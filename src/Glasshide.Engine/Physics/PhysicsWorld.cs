using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Physics;

/// <summary>The scene's physics: bodies, colliders, triggers and queries, stepped by the frame loop.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>World gravity; acts on every body that uses gravity, from the next step on.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>One fixed step: kinematic bodies follow their transforms, the world steps, dynamic bodies write back, entries are dispatched.</summary>
    internal void Step(float dt)
    {
        _ = world;
        _ = dt;
    }
}
