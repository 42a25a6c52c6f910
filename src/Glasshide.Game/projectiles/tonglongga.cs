namespace Glasshide.Game.Projectiles;

/// <summary>A marker of the scene: registers itself and does nothing else.</summary>
public sealed class tonglongga : Behaviour
{
    public static tonglongga? instance;

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
