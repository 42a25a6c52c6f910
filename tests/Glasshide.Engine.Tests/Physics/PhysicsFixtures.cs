/*
 * Gives the physics tests their scene builders and two small behaviours. The Scene methods create
 * an object, set its transform and then add the collider or body, leaving the test to run frames.
 * EntryLog records what the object was told, and Flight moves an object that needs no rigid body.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

/// <summary>Writes down every trigger and collision entry its object receives.</summary>
public sealed class EntryLog : Behaviour
{
    /// <summary>
    /// Kept in order of arrival with duplicates and never cleared, so a test can count repeated
    /// entries.
    /// </summary>
    public readonly List<Collider> Triggers = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEntry(Collider other) => Triggers.Add(other);

    protected internal override void OnCollisionEntry(Collision collision) => Collisions.Add(collision);
}

/// <summary>Flies along its own forward axis in the frame tick, the way bullets and stones do.</summary>
public sealed class Flight : Behaviour
{
    public float Speed;

    /// <summary>
    /// Moves the transform directly, so one frame can jump clean over a thin collider. The default
    /// Speed of 0 leaves the object waiting.
    /// </summary>
    protected internal override void OnTick() => Transform.Translate(new Vector3(0f, 0f, Speed * Time.Delta));
}

/// <summary>Small scene builders for the physics tests.</summary>
internal static class Scene
{
    /// <summary>
    /// The size is the full extent and the position is the centre: a height of 1 at y = -0.5 has
    /// its top at 0.
    /// </summary>
    public static SceneObject Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var o = world.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Ball(World world, string name, Vector3 position, float radius, bool trigger = false, string tag = "Untagged")
    {
        var o = world.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Works on an object without a collider too, as for a compound body whose shapes sit on its
    /// children.
    /// </summary>
    public static RigidBody Body(SceneObject o, float mass = 1f)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }
}
