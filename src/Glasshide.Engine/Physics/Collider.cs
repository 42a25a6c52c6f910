using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Physics;

/// <summary>A shape that takes part in contacts and trigger entries. A trigger volume reports entries instead of pushing back.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports entries and never pushes.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's own coordinates.</summary>
    public Vector3 Center { get; set; }
}
