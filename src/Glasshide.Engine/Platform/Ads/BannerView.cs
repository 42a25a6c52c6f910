namespace Glasshide.Engine.Platform.Ads;

/// <summary>A banner strip. Once loaded it is displayed until <see cref="Hide"/>; <see cref="Show"/> brings it back.</summary>
public sealed class BannerView : AdUnit
{
    internal BannerView(AdProvider provider, string unitId, AdSize size, AdPosition position) : base(provider)
    {
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True while the banner is loaded and not hidden: the overlay draws it.</summary>
    public bool Visible => State == AdState.Loaded && !hidden;

    private bool hidden;

    public void Load(AdRequest request) => BeginLoad(request, UnitId);

    public void Show() => hidden = false;

    public void Hide() => hidden = true;

    /// <summary>Removes the banner for good.</summary>
    public void Destroy()
    {
        State = AdState.Used;
        Provider.Forget(this);
    }
}
