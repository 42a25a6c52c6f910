namespace Glasshide.Game.Samples;

// RotateObject: turns its object at a constant speed about its own axes.
// Controls: none; set axisSpeed (degrees per second about x, y and z) in the scene data.
public sealed class RotateObject : Behaviour
{
    public Vector3 axisSpeed;

    protected override void OnTick()
    {
        Transform.Rotate(axisSpeed * Time.Delta, Space.Self);
    }
}
