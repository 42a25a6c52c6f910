namespace Glasshide.Game.Samples;

/// <summary>
/// A small swarm that wanders inside a box around its object, each one flying to a random point and picking a new one
/// when it gets there. Controls: none.
/// </summary>
public sealed class Butterfly : Behaviour
{
    /// <summary>Size of the box, centred on the object, in which the butterflies fly.</summary>
    public Vector3 zoneSize = Vector3.One;

    /// <summary>Butterfly templates; with two or more the last one is never chosen.</summary>
    public SceneObject[] butterflyObjects = Array.Empty<SceneObject>();

    /// <summary>Number of butterflies made at the start.</summary>
    public int butterflyCount;

    /// <summary>Flying speed in scene units per second.</summary>
    public float maxSpeed = 1f;

    /// <summary>Distance at which a butterfly's target counts as reached.</summary>
    public float arrivalRadius = 0.2f;

    /// <summary>Each butterfly's current target point.</summary>
    public Vector3[] targets = Array.Empty<Vector3>();

    /// <summary>The butterflies' transforms.</summary>
    public Transform[] flies = Array.Empty<Transform>();

    /// <summary>Each butterfly's displacement for the next frame.</summary>
    public Vector3[] velocities = Array.Empty<Vector3>();

    private Vector3 RandomPointInZone()
    {
        float x = Random.Range(-zoneSize.X, zoneSize.X);
        float y = Random.Range(-zoneSize.Y, zoneSize.Y);
        float z = Random.Range(-zoneSize.Z, zoneSize.Z);
        return Transform.Position + new Vector3(x * 0.5f, y * 0.5f, z * 0.5f);
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        targets = new Vector3[butterflyCount];
        flies = new Transform[butterflyCount];
        velocities = new Vector3[butterflyCount];
        for (int i = 0; i < butterflyCount; i++)
        {
            // The upper bound is never drawn, so with two or more templates the last one is never used (with one,
            // that one is). Kept, as the swarm has always picked (its tests hold it): a scene that wants every
            // template flying lists one more.
            int k = Random.Range(0, butterflyObjects.Length - 1);
            var copy = World.Instantiate(butterflyObjects[k], RandomPointInZone(), Quaternion.Identity);
            flies[i] = copy.Transform;
            targets[i] = RandomPointInZone();
        }
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        for (int i = 0; i < flies.Length; i++)
        {
            var fly = flies[i];
            fly.LookAt(targets[i]);
            fly.Position += velocities[i];
            var d = targets[i] - fly.Position;
            if (d.Length() > arrivalRadius) velocities[i] = Vector3.Normalize(d) * maxSpeed * Time.Delta;
            else targets[i] = RandomPointInZone();
        }
    }
}
