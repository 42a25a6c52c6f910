namespace Glasshide.Game.Projectiles;

/// <summary>The bullet pool; its own position is where returned bullets are parked.</summary>
public sealed class chuadan1 : Behaviour
{
    /// <summary>The bullet pool of the scene: the first one to start.</summary>
    public static chuadan1? instance;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
