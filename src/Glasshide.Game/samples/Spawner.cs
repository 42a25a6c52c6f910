namespace Glasshide.Game.Samples;

/// <summary>Puts its object back at a set position whenever it falls below a height. Controls: none.</summary>
public sealed class Spawner : Behaviour
{
    /// <summary>Where the object is put back (and placed at the start).</summary>
    public Vector3 startPosition;

    /// <summary>Height below which it is put back.</summary>
    public float underY;

    /// <inheritdoc/>
    protected override void OnStart() => Transform.Position = startPosition;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (Transform.Position.Y < underY) Transform.Position = startPosition;
    }
}
