namespace Glasshide.Game.Projectiles;

/// <summary>An empty behaviour that scene data attaches by name; it changes nothing.</summary>
public sealed class emy : Behaviour
{
}
