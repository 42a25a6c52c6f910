namespace Glasshide.Game.Title;

/// <summary>An object that hides itself shortly after it is seen active (a hint).</summary>
public sealed class l : Behaviour
{
    protected override void OnStart() => CallRepeating(nameof(an), 1f, 1f);

    // Both are reached by name through timed calls, so they are public.
    public void an()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(anthat), 2f);
    }

    public void anthat() => Object.SetActive(false);
}
