namespace Glasshide.Engine.Platform;

/// <summary>Where one link stands: being opened, opened, or not opened.</summary>
public enum LinkState
{
    Opening,
    Opened,
    Failed,
}

/// <summary>
/// One link handed to the platform: its state, watched each frame from the opener's outcome, and a short line
/// that tells the player what became of it. It says "Opened" only once the opener reported success.
/// </summary>
public sealed class LinkOpening
{
    private readonly Task<UrlOpenResult>? outcome;

    internal LinkOpening(string url, Task<UrlOpenResult>? outcome, string? refusal, double startedAt)
    {
        Url = url;
        this.outcome = outcome;
        StartedAt = startedAt;
        if (outcome == null) Fail(refusal ?? "the link cannot be opened");
    }

    /// <summary>The link as it was handed on (a store link already turned into its web listing).</summary>
    public string Url { get; }

    public LinkState State { get; private set; } = LinkState.Opening;

    /// <summary>Why the link was not opened, once <see cref="State"/> is <see cref="LinkState.Failed"/>.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether the link notice shows this link's outcome.</summary>
    internal bool Notify { get; set; }

    /// <summary>Real time the link was handed on.</summary>
    public double StartedAt { get; }

    /// <summary>Ends when the opener has answered (at once for a refused link); the frame thread never waits on it.</summary>
    public Task Finished => outcome ?? Task.CompletedTask;

    /// <summary>What the player reads about this link (made once per change of state, not per frame).</summary>
    public string Message { get; private set; } = "Opening the link in the browser…";

    /// <summary>Takes in the opener's outcome once it is there; true when the state changed just now.</summary>
    internal bool Poll()
    {
        if (State != LinkState.Opening || outcome is not { IsCompleted: true }) return false;
        var result = outcome.IsCompletedSuccessfully ? outcome.Result : UrlOpenResult.Failure("the opener failed");
        if (result.Opened)
        {
            State = LinkState.Opened;
            Message = "Opened in the browser";
        }
        else
        {
            Fail(result.Problem ?? "the opener failed");
        }
        return true;
    }

    private void Fail(string problem)
    {
        State = LinkState.Failed;
        Problem = problem;
        Message = "Could not open the link: " + problem;
    }
}
