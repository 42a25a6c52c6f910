namespace Glasshide.Game.Projectiles;

/// <summary>Hides its object about 2 s after a periodic check finds it shown (smoke puffs, impact puffs).</summary>
public sealed class dan1 : Behaviour
{
    protected override void OnStart() => CallRepeating(nameof(check), 1f, 1f);

    public void check()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(chamve), 2f);
    }

    public void chamve() => Object.SetActive(false);
}
