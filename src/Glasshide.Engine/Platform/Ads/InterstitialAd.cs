namespace Glasshide.Engine.Platform.Ads;

/// <summary>A full-screen ad with a close button. One object shows once; make a new one for the next.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdProvider provider, string unitId) : base(provider) => UnitId = unitId ?? "";

    public void Load(AdRequest request) => BeginLoad(request, UnitId);

    /// <summary>Shows the ad when it is loaded; otherwise nothing happens.</summary>
    public void Show()
    {
        if (State != AdState.Loaded) return;
        Provider.Present(this);
    }

    public void Destroy()
    {
        if (State != AdState.Showing) State = AdState.Used;
        Provider.Forget(this);
    }
}
