namespace Glasshide.Game.Projectiles;

/// <summary>
/// An empty behaviour on the smoke pool's object: it has nothing to do (each puff's <see cref="dan1"/> hides the
/// puff). The hunter's field for that pool has the same name, <c>nv.cu</c>.
/// </summary>
public sealed class cu : Behaviour
{
}
