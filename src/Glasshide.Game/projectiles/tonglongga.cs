namespace Glasshide.Game.Projectiles;

/// <summary>A marker of the scene: registers itself and does nothing else.</summary>
public sealed class tonglongga : Behaviour
{
    /// <summary>The first marker to start; nothing reads it, it is kept as the marker's whole work.</summary>
    public static tonglongga? instance;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
