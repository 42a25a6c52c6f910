using System.Numerics;
using Glasshide.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Glasshide.Engine.Physics;

/// <summary>
/// An upright capsule that moves only when told to (<see cref="Move"/>), sliding along solid colliders instead of
/// passing through them, climbing steps up to <see cref="StepOffset"/> high and slopes up to <see cref="SlopeLimit"/>,
/// for a player's body. It is a collider too: other bodies bump into it and trigger volumes see it pass. It is meant
/// for objects without a rigid body; under one it would be that body's shape and <see cref="Move"/> does nothing.
/// </summary>
public sealed class CharacterMover : Collider
{
    /// <summary>Gap kept between the capsule and what it touches, so the next move starts clear of it.</summary>
    private const float Skin = 0.01f;

    private const int MaxSlides = 4;

    private float radius = 0.5f;
    private float height = 2f;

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

    /// <summary>Overall height, end caps included.</summary>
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

    /// <summary>Highest ledge the capsule steps up onto while moving along the ground.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope, in degrees, the capsule walks up; steeper ground acts as a wall.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when the last <see cref="Move"/> touched ground below the capsule.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The displacement the last <see cref="Move"/> actually made.</summary>
    public Vector3 LastMove { get; private set; }

    internal override float HalfSize => MathF.Max(MathF.Abs(radius), MathF.Abs(height) / 2);

    internal override string SizeMember => MathF.Abs(radius) * 2 >= MathF.Abs(height) ? nameof(Radius) : nameof(Height);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis) =>
        CapsuleCollider.Build(radius, height, 1, scale, out axis);

    /// <summary>Moves by <paramref name="displacement"/> (world units) as far as solid colliders allow, sliding along them. Runs at once.</summary>
    public void Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled || !Registered) return;
        var physics = World.Physics;
        physics.PrepareQueries();
        if (Shape == null || Anchor == null || Anchor != LoneAnchor) return;

        var t = Transform;
        var rotation = t.Rotation;
        var start = t.Position;
        var p = start;
        bool wasGrounded = IsGrounded;
        IsGrounded = false;
        float walkable = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);

        // Out of anything that moved into the capsule since the last move.
        for (int i = 0; i < 3 && physics.Penetration(this, rotation, p, out var outward, out float depth); i++)
            p += outward * (depth + Skin);

        var remaining = displacement;
        bool stepped = false;
        for (int slide = 0; slide < MaxSlides; slide++)
        {
            float distance = remaining.Length();
            if (distance < 1e-6f) break;
            var dir = remaining / distance;
            if (!Cast(physics, rotation, p, dir, distance + Skin, out var hit))
            {
                p += remaining;
                break;
            }
            var normal = hit.Normal;
            float travel = MathF.Max(0f, hit.Distance - Skin);
            p += dir * travel;
            // Touching already: stand clear of it by the skin so the next sweep starts free.
            if (hit.Distance == 0f) p += normal * Skin;
            if (normal.Y > 0.05f) IsGrounded = true;

            // A contact too steep to walk is a wall, unless it is the edge of a walkable top within a step's height:
            // the rounded bottom then rides up over it.
            bool wall = normal.Y < walkable && (FaceUnder(physics, hit).Y < walkable || hit.Point.Y - Bottom(rotation, p) > StepOffset + Skin);
            var rest = remaining - dir * travel;
            var across = new Vector3(rest.X, 0f, rest.Z);
            if (wall && !stepped && StepOffset > 0f && (wasGrounded || IsGrounded) && across.LengthSquared() > 1e-8f
                && TryStep(physics, rotation, ref p, across, walkable))
            {
                stepped = true;
                remaining = new Vector3(0f, MathF.Min(rest.Y, 0f), 0f);
                continue;
            }

            // Slide along the surface; a wall does not lift the capsule.
            rest -= normal * Vector3.Dot(rest, normal);
            if (wall && rest.Y > 0f) rest.Y = 0f;
            remaining = rest;
        }

        t.Position = p;
        LastMove = p - start;
    }

    /// <summary>
    /// The first solid collider the capsule meets going from <paramref name="from"/> along <paramref name="dir"/>.
    /// One it touches at the start stops it only if its surface faces against the way it goes.
    /// </summary>
    private bool Cast(PhysicsWorld physics, Quaternion rotation, Vector3 from, Vector3 dir, float distance, out RaycastHit hit)
    {
        Collider? first = null;
        Collider? second = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (!physics.SweepSolid(this, rotation, from, dir, distance, out hit, first, second)) return false;
            if (hit.Normal != Vector3.Zero || hit.Collider == null) return true;
            if (physics.Penetration(this, rotation, from + dir * Skin, out var normal, out _) && Vector3.Dot(normal, dir) < 0f)
            {
                hit = new RaycastHit(hit.Point, normal, 0f, hit.Collider);
                return true;
            }
            if (first == null) first = hit.Collider;
            else second = hit.Collider;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// The normal of the face a contact lies on, looked for just above and beyond the contact point: at an edge a
    /// sweep reports a slanted normal, while the face under the edge may well be flat.
    /// </summary>
    private Vector3 FaceUnder(PhysicsWorld physics, in RaycastHit hit)
    {
        var inward = new Vector3(-hit.Normal.X, 0f, -hit.Normal.Z);
        if (inward.LengthSquared() > 1e-8f) inward = Vector3.Normalize(inward);
        var origin = hit.Point + new Vector3(0f, 0.05f, 0f) + inward * 0.01f;
        return physics.RaycastSolid(origin, -Vector3.UnitY, 0.1f, this, out var face) ? face.Normal : hit.Normal;
    }

    /// <summary>Height of the capsule's lowest point at a pose.</summary>
    private float Bottom(Quaternion rotation, Vector3 position)
    {
        Jitter2.LinearMath.JQuaternion q = rotation;
        Jitter2.LinearMath.JVector p = position;
        Shape!.CalculateBoundingBox(q, p, out var box);
        return box.Min.Y;
    }

    /// <summary>Up by the step height, across, and down onto walkable ground; false (and no change) when that is not a step.</summary>
    private bool TryStep(PhysicsWorld physics, Quaternion rotation, ref Vector3 p, Vector3 across, float walkable)
    {
        float up = StepOffset;
        if (Cast(physics, rotation, p, Vector3.UnitY, StepOffset + Skin, out var ceiling)) up = MathF.Max(0f, ceiling.Distance - Skin);
        if (up <= Skin) return false;
        var raised = p + Vector3.UnitY * up;

        float length = across.Length();
        var dir = across / length;
        float forward = length;
        if (Cast(physics, rotation, raised, dir, length + Skin, out var wall)) forward = MathF.Max(0f, wall.Distance - Skin);
        if (forward < 1e-4f) return false;
        var over = raised + dir * forward;

        // Only ground within a step's height of where the feet were, on a walkable face, makes this a step.
        if (!Cast(physics, rotation, over, -Vector3.UnitY, up + 2f * Skin, out var floor)
            || floor.Point.Y - Bottom(rotation, p) > StepOffset + Skin
            || FaceUnder(physics, floor).Y < walkable) return false;
        p = over - Vector3.UnitY * MathF.Max(0f, floor.Distance - Skin);
        IsGrounded = true;
        return true;
    }
}
