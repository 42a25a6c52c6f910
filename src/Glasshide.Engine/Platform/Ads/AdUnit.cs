namespace Glasshide.Engine.Platform.Ads;

/// <summary>
/// The part every simulated ad shares: a load that completes (or fails) after a short delay of real time,
/// and the five events of its life. Events are raised on the thread that runs the frames, in order.
/// </summary>
public abstract class AdUnit
{
    private double readyAt;
    private string? pendingFailure;

    internal AdUnit(AdProvider provider) => Provider = provider;

    internal AdProvider Provider { get; }

    public AdState State { get; internal set; } = AdState.Empty;

    /// <summary>The unit id of the last load.</summary>
    public string UnitId { get; protected set; } = "";

    /// <summary>The request of the last load.</summary>
    public AdRequest? LastRequest { get; private set; }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<AdFailedEventArgs>? LoadFailed;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<EventArgs>? Closed;

    public event EventHandler<EventArgs>? LeavingApplication;

    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>Starts a load; a load already under way is left to finish.</summary>
    protected void BeginLoad(AdRequest request, string unitId)
    {
        if (State == AdState.Loading || State == AdState.Showing) return;
        LastRequest = request;
        UnitId = unitId ?? "";
        State = AdState.Loading;
        readyAt = Provider.Now + Provider.LoadDelay;
        pendingFailure = Provider.FailureFor(UnitId);
        Provider.Track(this);
    }

    /// <summary>Completes a due load; true when this unit still waits.</summary>
    internal bool Advance(double now)
    {
        if (State != AdState.Loading) return false;
        if (now < readyAt) return true;
        if (pendingFailure != null)
        {
            State = AdState.Failed;
            RaiseFailed(pendingFailure);
        }
        else
        {
            State = AdState.Loaded;
            RaiseLoaded();
        }
        return false;
    }

    protected virtual void RaiseLoaded() => Raise(Loaded, EventArgs.Empty);

    protected virtual void RaiseFailed(string message) => Raise(LoadFailed, new AdFailedEventArgs(message));

    internal void RaiseOpening() => Raise(Opening, EventArgs.Empty);

    internal void RaiseClosed() => Raise(Closed, EventArgs.Empty);

    internal void RaiseLeavingApplication() => Raise(LeavingApplication, EventArgs.Empty);

    /// <summary>
    /// Calls each handler in the order it subscribed; one that throws ends there (logged once per place, as
    /// for any behaviour call) and the others still get the event.
    /// </summary>
    protected void Raise<T>(EventHandler<T>? handlers, T args)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)d)(this, args);
            }
            catch (Exception e)
            {
                Provider.ReportHandlerFailure(d, e);
            }
        }
    }
}
