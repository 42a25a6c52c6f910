namespace Glasshide.Game.Projectiles;

/// <summary>A marker of the scene: registers itself (under the field name scene data has always used) and does nothing else.</summary>
public sealed class tongmodia : Behaviour
{
    public static tongmodia? isntance;

    protected override void OnStart()
    {
        if (IsEmpty(isntance)) isntance = this;
    }
}
