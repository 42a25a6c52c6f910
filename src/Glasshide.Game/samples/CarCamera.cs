namespace Glasshide.Game.Samples;

// CarCamera: a follow camera that trails its target from the direction of the target's smoothed velocity,
// widens its field of view and comes closer at speed, and stops in front of walls.
// Controls: none (it follows the kart).
public sealed class CarCamera : Behaviour
{
    public Transform? target;
    public float height = 1f;
    public float positionDamping = 3f;
    public float velocityDamping = 3f;
    public float distance = 4f;
    public LayerMask ignoreLayers = -1;
    public RaycastHit hit;
    public Vector3 prevVelocity;
    public LayerMask raycastLayers = -1;
    public Vector3 currentVelocity;

    protected override void OnStart() => raycastLayers = ~ignoreLayers;

    private RigidBody TargetBody() => target!.Root.Object.GetComponent<RigidBody>()!;

    protected override void OnPhysicsTick()
    {
        var w = Vector3.Lerp(prevVelocity, TargetBody().Velocity, Math.Clamp(velocityDamping * Time.Delta, 0f, 1f));
        w.Y = 0f;
        prevVelocity = w;
        currentVelocity = w;
    }

    protected override void OnLateTick()
    {
        float f = Math.Clamp(TargetBody().Velocity.Length() / 70f, 0f, 1f);
        Object.GetComponent<Camera>()!.FieldOfView = MathUtil.LerpUnclamped(55f, 72f, f);
        float d = MathUtil.LerpUnclamped(7.5f, 6.5f, f);
        currentVelocity = MathUtil.SafeNormalize(currentVelocity);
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
}
