namespace Glasshide.Game.Title;

/// <summary>An object that hides itself shortly after it is seen active (a hint).</summary>
public sealed class l : Behaviour
{
    /// <inheritdoc/>
    protected override void OnStart() => CallRepeating(nameof(an), 1f, 1f);

    /// <summary>
    /// Timed call every second, shown or not (a check here; the hide is <see cref="anthat"/>): while shown, asks for
    /// a hide 2 s later. Hides asked for are never taken back, so one left from an earlier showing can hide the
    /// object again soon after it is shown.
    /// </summary>
    public void an()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(anthat), 2f);
    }

    /// <summary>Timed call: hides the object.</summary>
    public void anthat() => Object.SetActive(false);
}
