namespace Glasshide.Game.Projectiles;

/// <summary>A marker of the scene: registers itself and does nothing else.</summary>
public sealed class tongmodia : Behaviour
{
    /// <summary>
    /// The first marker to start; nothing reads it. Spelled "isntance", not "instance", on purpose: the name is the
    /// marker's as it has always been, and renaming it would break whatever reaches it by that name.
    /// </summary>
    public static tongmodia? isntance;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(isntance)) isntance = this;
    }
}
