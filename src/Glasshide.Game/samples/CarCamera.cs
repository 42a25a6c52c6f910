namespace Glasshide.Game.Samples;

/// <summary>
/// A follow camera that trails its target from the direction of the target's smoothed velocity, widens its field of
/// view and comes closer at speed, and stops in front of walls. Below a walking pace the velocity says nothing about
/// the way the kart goes (at rest it is solver noise pointing anywhere), so the camera keeps the last direction of
/// travel, and before the first one trails from the way the target faces. Controls: none (it follows the kart).
/// </summary>
public sealed class CarCamera : Behaviour
{
    /// <summary>Below this smoothed speed (m/s) the camera keeps its last direction of travel.</summary>
    public const float MinTrailSpeed = 0.1f;

    /// <summary>The followed object; the rigid body is taken from the root of its hierarchy.</summary>
    public Transform? target;

    /// <summary>Height of the look-at point above the target.</summary>
    public float height = 1f;

    /// <summary>Not read by the camera: kept so that scene data written for it still loads.</summary>
    public float positionDamping = 3f;

    /// <summary>Rate at which the trailing direction catches up with the target's velocity.</summary>
    public float velocityDamping = 3f;

    /// <summary>Not read by the camera (the trailing distance follows the speed): kept so that scene data written for it still loads.</summary>
    public float distance = 4f;

    /// <summary>Layers the wall test ignores (none by default).</summary>
    public LayerMask ignoreLayers = -1;

    /// <summary>The last hit of the wall test.</summary>
    public RaycastHit hit;

    /// <summary>The target's smoothed level velocity.</summary>
    public Vector3 prevVelocity;

    /// <summary>Layers tested for walls: those not in ignoreLayers, set at the start.</summary>
    public LayerMask raycastLayers = -1;

    /// <summary>Direction from which the camera trails the target.</summary>
    public Vector3 currentVelocity;

    private Vector3 lastDirection;

    /// <inheritdoc/>
    protected override void OnStart() => raycastLayers = ~ignoreLayers;

    private RigidBody TargetBody() => target!.Root.Object.GetComponent<RigidBody>()!;

    /// <inheritdoc/>
    protected override void OnPhysicsTick()
    {
        var w = Vector3.Lerp(prevVelocity, TargetBody().Velocity, Math.Clamp(velocityDamping * Time.Delta, 0f, 1f));
        w.Y = 0f;
        prevVelocity = w;
        currentVelocity = w;
    }

    /// <inheritdoc/>
    protected override void OnLateTick()
    {
        float f = Math.Clamp(TargetBody().Velocity.Length() / 70f, 0f, 1f);
        Object.GetComponent<Camera>()!.FieldOfView = MathUtil.LerpUnclamped(55f, 72f, f);
        float d = MathUtil.LerpUnclamped(7.5f, 6.5f, f);
        currentVelocity = TrailDirection(currentVelocity);
        var p = target!.Position + new Vector3(0f, height, 0f);
        var c = p - currentVelocity * d;
        c.Y = p.Y;
        var toCamera = c - p;
        if (World.Physics.Raycast(p, toCamera, d, raycastLayers, out var h))
        {
            c = h.Point;
            hit = h;
        }
        Transform.Position = c;
        Transform.LookAt(p);
    }

    private Vector3 TrailDirection(Vector3 velocity)
    {
        if (velocity.Length() >= MinTrailSpeed) lastDirection = Vector3.Normalize(velocity);
        else if (lastDirection == Vector3.Zero)
        {
            var facing = target!.Forward;
            lastDirection = MathUtil.SafeNormalize(new Vector3(facing.X, 0f, facing.Z));
        }
        return lastDirection;
    }
}
