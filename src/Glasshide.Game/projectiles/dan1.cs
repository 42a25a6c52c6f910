namespace Glasshide.Game.Projectiles;

/// <summary>Hides its object about 2 s after a periodic check finds it shown (smoke puffs, impact puffs).</summary>
public sealed class dan1 : Behaviour
{
    /// <inheritdoc/>
    protected override void OnStart() => CallRepeating(nameof(check), 1f, 1f);

    /// <summary>
    /// Timed call every second, shown or not: while shown, asks for a hide 2 s later. Hides already asked for are
    /// never taken back, so one left from an earlier showing can hide the object soon after it shows again.
    /// </summary>
    public void check()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(chamve), 2f);
    }

    /// <summary>Timed call: hides the object, back to its pool.</summary>
    public void chamve() => Object.SetActive(false);
}
