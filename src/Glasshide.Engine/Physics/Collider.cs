using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Jitter2.Collision.Shapes;

namespace Glasshide.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and trigger entries. A trigger volume reports entries instead of pushing back.
/// The collider's layer is its object's <see cref="SceneObject.Layer"/>, and its size follows the object's lossy scale.
/// It belongs to the rigid body on its object or on the nearest parent that has one; without such a body it is moved
/// by its transform, and a moving one is swept from its pose at one physics step to its pose at the next.
/// </summary>
public abstract class Collider : Component, IDataChecked
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger volume reports entries and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's own coordinates.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when its transform moves it.</summary>
    public RigidBody? AttachedBody => Anchor?.Owner;

    /// <summary>The physics body currently carrying the shape; null while the collider is not live.</summary>
    internal PhysicsAnchor? Anchor { get; set; }

    /// <summary>The collider's own transform-driven body, kept between activations.</summary>
    internal PhysicsAnchor? LoneAnchor { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>True between registration and removal with the physics world.</summary>
    internal bool Registered { get; set; }

    /// <summary>Identity for overlap bookkeeping; renewed at every activation so an overlap never outlives one.</summary>
    internal int PairId { get; set; }

    /// <summary>Just put on a body (new, rebuilt or moved to another): its overlaps are found afresh at the next step even if it stands still.</summary>
    internal bool OverlapsUnknown { get; set; }

    /// <summary>The trigger tracker's step in which this collider last moved (or had its overlaps to find afresh).</summary>
    internal int MoverStep { get; set; }

    /// <summary>Size, centre or trigger flag changed since the shape was built.</summary>
    internal bool ShapeDirty { get; set; }

    /// <summary>The turn that lines the built primitive up with the collider's axes.</summary>
    internal Quaternion Axis { get; set; } = Quaternion.Identity;

    /// <summary>The transform's pose version when its size was last compared with <see cref="BuiltScale"/>.</summary>
    internal int CheckedPoseVersion { get; set; } = -1;

    /// <summary>The lossy scale the shape was built for.</summary>
    internal Vector3 BuiltScale { get; set; }

    /// <summary>The primitive at the given lossy scale, and the turn that lines it up with the collider's axes.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis);

    internal void MarkShapeChanged()
    {
        ShapeDirty = true;
        if (Registered) World.Physics.MarkCollidersChanged();
    }

    internal override void OnActivated() => World.Physics.AddCollider(this);

    internal override void OnDeactivated() => World.Physics.RemoveCollider(this);

    internal override void OnRemoved() => World.Physics.ReleaseCollider(this);

    internal override void OnPrepareDormant() => World.Physics.PrepareCollider(this);

    /// <summary>The largest distance from the shape's centre to its surface, before the object's scale.</summary>
    internal abstract float HalfSize { get; }

    /// <summary>The member that sets the shape's size, named in a check's error.</summary>
    internal abstract string SizeMember { get; }

    /// <summary>The shape, at the largest scale its object can have in the scene, must fit the physics world.</summary>
    void IDataChecked.CheckData(ComponentDataCheck check)
    {
        double reach = ((double)Center.Length() + Math.Abs(HalfSize)) * check.WorldScale;
        if (!(reach <= SceneLimits.MaxWorldExtent))
            check.Error(check.At(SizeMember), SizeMember, $"the {GetType().Name} may reach {reach:G3} units once its object is scaled; a shape stays within {SceneLimits.MaxWorldExtent:G3}");
    }

    /// <summary>Smallest size a primitive is built with, so a zero size never makes a degenerate shape.</summary>
    internal const float MinimumExtent = 1e-3f;

    internal static float Extent(float v) => MathF.Max(MathF.Abs(v), MinimumExtent);
}
