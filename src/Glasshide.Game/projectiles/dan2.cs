namespace Glasshide.Game.Projectiles;

/// <summary>Hides its object about 4 s after a periodic check finds it shown.</summary>
public sealed class dan2 : Behaviour
{
    /// <inheritdoc/>
    protected override void OnStart() => CallRepeating(nameof(check), 1f, 1f);

    /// <summary>Timed call every second, shown or not: while shown, asks for a hide 4 s later (never taken back).</summary>
    public void check()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(chamve), 4f);
    }

    /// <summary>Timed call: hides the object, back to its pool.</summary>
    public void chamve() => Object.SetActive(false);
}
