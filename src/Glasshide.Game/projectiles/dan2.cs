namespace Glasshide.Game.Projectiles;

/// <summary>Hides its object about 4 s after a periodic check finds it shown.</summary>
public sealed class dan2 : Behaviour
{
    protected override void OnStart() => CallRepeating(nameof(check), 1f, 1f);

    public void check()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(chamve), 4f);
    }

    public void chamve() => Object.SetActive(false);
}
