namespace Glasshide.Game.Projectiles;

/// <summary>The impact pool: its children are shown where bullets strike.</summary>
public sealed class tongvogo : Behaviour
{
    public static tongvogo? instance;

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
