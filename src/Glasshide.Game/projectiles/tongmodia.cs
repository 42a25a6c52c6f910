namespace Glasshide.Game.Projectiles;

/// <summary>A marker of the scene: registers itself and does nothing else.</summary>
public sealed class tongmodia : Behaviour
{
    /// <summary>
    /// The first marker to start; nothing reads it. Spelled "isntance", not "instance", on purpose: the game keeps its
    /// names letter for letter as they have always been, and with no reader a "fix" would gain nothing.
    /// </summary>
    public static tongmodia? isntance;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(isntance)) isntance = this;
    }
}
