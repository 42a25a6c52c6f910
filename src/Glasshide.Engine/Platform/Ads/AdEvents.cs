namespace Glasshide.Engine.Platform.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size; <see cref="ScreenWide"/> spans the screen's width at a height that suits it.</summary>
public enum AdSize
{
    Standard,
    ScreenWide,
}

/// <summary>A load that failed, with the provider's message.</summary>
public sealed class AdFailedEventArgs : EventArgs
{
    public AdFailedEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>What a watched rewarded video pays: a type text and an amount.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}

/// <summary>The life of one ad object's content.</summary>
public enum AdState
{
    Empty,
    Loading,
    Loaded,
    Failed,
    Showing,
    Used,
}
