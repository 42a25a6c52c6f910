namespace Glasshide.Game.Samples;

// Spawner: puts its object back at a set position whenever it falls below a height.
// Controls: none.
public sealed class Spawner : Behaviour
{
    public Vector3 startPosition;
    public float underY;

    protected override void OnStart() => Transform.Position = startPosition;

    protected override void OnTick()
    {
        if (Transform.Position.Y < underY) Transform.Position = startPosition;
    }
}
