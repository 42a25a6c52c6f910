namespace Glasshide.Game.Projectiles;

/// <summary>The impact pool: its children are shown where bullets strike.</summary>
public sealed class tongvogo : Behaviour
{
    /// <summary>The impact pool of the scene: the first one to start. Bullets take its children.</summary>
    public static tongvogo? instance;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
