namespace Glasshide.Game.Title;

/// <summary>A two-state object: <see cref="an"/> swaps its first child for its second.</summary>
public sealed class chu : Behaviour
{
    /// <summary>Animation event or button: hides the first child and shows the second, whatever their state.</summary>
    public void an()
    {
        if (Object.ChildCount < 1) return;
        Object.GetChild(0).SetActive(false);
        if (Object.ChildCount < 2) return;
        Object.GetChild(1).SetActive(true);
    }
}
