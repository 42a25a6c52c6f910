namespace Glasshide.Game.Samples;

// SimpleTurn: turns slowly about the world vertical, one turn in 30 seconds. Controls: none.
public sealed class SimpleTurn : Behaviour
{
    protected override void OnTick() => Transform.Rotate(Vector3.UnitY, 12f * Time.Delta, Space.World);
}
