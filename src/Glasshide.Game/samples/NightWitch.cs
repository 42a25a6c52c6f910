namespace Glasshide.Game.Samples;

// NightWitch: turns slowly about the world vertical, one turn in 30 seconds. Controls: none.
public sealed class NightWitch : Behaviour
{
    protected override void OnTick() => Transform.Rotate(Vector3.UnitY, 12f * Time.Delta, Space.World);
}
