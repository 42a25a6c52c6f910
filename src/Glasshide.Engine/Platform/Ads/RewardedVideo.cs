namespace Glasshide.Engine.Platform.Ads;

/// <summary>
/// The one rewarded video of the application. A shown video plays for a few seconds, reports the reward,
/// and closes when the player closes it; then it must be loaded again.
/// </summary>
public sealed class RewardedVideo : AdUnit
{
    internal RewardedVideo(AdProvider provider) : base(provider) { }

    public event EventHandler<EventArgs>? Started;

    public event EventHandler<Reward>? Rewarded;

    /// <summary>Seconds of the clip; the reward comes at its end.</summary>
    public float ClipLength { get; set; } = 5f;

    /// <summary>What the reward says it pays.</summary>
    public Reward RewardOffered { get; set; } = new("continue", 1.0);

    public void Load(AdRequest request, string unitId) => BeginLoad(request, unitId);

    /// <summary>Shows the video when it is loaded; a video that is not loaded is not shown.</summary>
    public void Show()
    {
        if (State != AdState.Loaded)
        {
            Provider.Note($"rewarded video not shown: {(State == AdState.Loading ? "still loading" : "nothing loaded")}");
            return;
        }
        Provider.Present(this);
    }

    internal void RaiseStarted() => Raise(Started, EventArgs.Empty);

    internal void RaiseRewarded() => Raise(Rewarded, RewardOffered);
}
