namespace Glasshide.Game.Projectiles;

/// <summary>The bullet pool; its own position is where returned bullets are parked.</summary>
public sealed class chuadan1 : Behaviour
{
    public static chuadan1? instance;

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
