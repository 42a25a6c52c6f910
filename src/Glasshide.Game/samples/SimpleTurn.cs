namespace Glasshide.Game.Samples;

/// <summary>
/// Turns slowly about the world vertical, one turn in 30 seconds. Controls: none. The same behaviour as
/// <see cref="NightWitch"/> under another name: scene data names either.
/// </summary>
public sealed class SimpleTurn : Behaviour
{
    /// <inheritdoc/>
    protected override void OnTick() => Transform.Rotate(Vector3.UnitY, 12f * Time.Delta, Space.World);
}
