namespace Glasshide.Game.Title;

/// <summary>The title's intro: the two title elements appear at 1 s and 3 s; the enter button loads the game.</summary>
public sealed class moivao : Behaviour
{
    public SceneObject? chu1;
    public SceneObject? chu2;
    public SceneObject? che;

    protected override void OnStart() => CallLater(nameof(chay), 1f);

    // Reached by name through a timed call, so it is public.
    public void chay()
    {
        chu1!.SetActive(true);
        CallLater(nameof(chay2), 2f);
    }

    public void chay2() => chu2!.SetActive(true);

    /// <summary>The enter button: shows the cover, then loads the game scene.</summary>
    public void clikvaogame()
    {
        che!.SetActive(true);
        World.LoadScene("ss");
    }
}
