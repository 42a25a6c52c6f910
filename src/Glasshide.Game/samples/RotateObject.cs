namespace Glasshide.Game.Samples;

/// <summary>
/// Turns its object at a constant speed about its own axes. Controls: none; set axisSpeed (degrees per second about x,
/// y and z) in the scene data.
/// </summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 axisSpeed;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        Transform.Rotate(axisSpeed * Time.Delta, Space.Self);
    }
}
