namespace Glasshide.Game.Projectiles;

/// <summary>An empty behaviour that scene data attaches by name; it changes nothing, and is kept so that the data still names a type.</summary>
public sealed class emy : Behaviour
{
}
