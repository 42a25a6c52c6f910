namespace Glasshide.Game.Title;

/// <summary>The title's intro: the two title elements appear at 1 s and 3 s; the enter button loads the game.</summary>
public sealed class moivao : Behaviour
{
    /// <summary>The first title element, shown 1 s into the intro.</summary>
    public SceneObject? chu1;

    /// <summary>The second title element, shown 2 s after the first.</summary>
    public SceneObject? chu2;

    /// <summary>The cover shown when the game is entered, just before the game scene loads.</summary>
    public SceneObject? che;

    /// <inheritdoc/>
    protected override void OnStart() => CallLater(nameof(chay), 1f);

    /// <summary>Timed call 1 s into the intro: shows the first title element, and the second 2 s later.</summary>
    public void chay()
    {
        chu1!.SetActive(true);
        CallLater(nameof(chay2), 2f);
    }

    /// <summary>Timed call: shows the second title element.</summary>
    public void chay2() => chu2!.SetActive(true);

    /// <summary>Button (enter, at any time of the intro): shows the cover, then loads the game scene.</summary>
    public void clikvaogame()
    {
        che!.SetActive(true);
        World.LoadScene(SceneNames.Game);
    }
}
