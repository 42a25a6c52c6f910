namespace Glasshide.Game.Projectiles;

/// <summary>A smoke puff's own behaviour: it has nothing to do (its pool hides it with a timer of its own).</summary>
public sealed class cu : Behaviour
{
}
