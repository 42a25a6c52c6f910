namespace Glasshide.Game.Samples;

// Butterfly: a small swarm that wanders inside a box around its object, each one flying to a random
// point and picking a new one when it gets there. Controls: none.
public sealed class Butterfly : Behaviour
{
    public Vector3 zoneSize = Vector3.One;
    public SceneObject[] butterflyObjects = Array.Empty<SceneObject>();
    public int butterflyCount;
    public float maxSpeed = 1f;
    public float arrivalRadius = 0.2f;
    public Vector3[] targets = Array.Empty<Vector3>();
    public Transform[] flies = Array.Empty<Transform>();
    public Vector3[] velocities = Array.Empty<Vector3>();

    private Vector3 RandomPointInZone()
    {
        float x = Random.Range(-zoneSize.X, zoneSize.X);
        float y = Random.Range(-zoneSize.Y, zoneSize.Y);
        float z = Random.Range(-zoneSize.Z, zoneSize.Z);
        return Transform.Position + new Vector3(x * 0.5f, y * 0.5f, z * 0.5f);
    }

    protected override void OnStart()
    {
        targets = new Vector3[butterflyCount];
        flies = new Transform[butterflyCount];
        velocities = new Vector3[butterflyCount];
        for (int i = 0; i < butterflyCount; i++)
        {
            int k = Random.Range(0, butterflyObjects.Length - 1);
            var copy = World.Instantiate(butterflyObjects[k], RandomPointInZone(), Quaternion.Identity);
            flies[i] = copy.Transform;
            targets[i] = RandomPointInZone();
        }
    }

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
