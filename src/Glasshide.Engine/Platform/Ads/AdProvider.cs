using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Platform.Ads;

/// <summary>
/// A simulated ad provider that works offline: loads finish after a short delay of real time, or fail with a
/// message for an empty unit id, when the provider is set offline, or for a chosen share of loads. A shown
/// full-screen ad draws over everything and holds the scene still (as a phone does while an ad is in front),
/// and while it is shown the scene's input is withheld. Events come on the frame thread, in order.
/// </summary>
public sealed class AdProvider : IOverlay
{
    private readonly World world;
    private readonly List<AdUnit> loading = new();
    private readonly List<BannerView> banners = new();
    private readonly GameRandom random;

    internal AdProvider(World world)
    {
        this.world = world;
        random = new GameRandom(world.Random.Seed ^ 0xAD5EEDUL);
        RewardedVideo = new RewardedVideo(this);
    }

    /// <summary>When set, every load fails as if there were no network.</summary>
    public bool Offline { get; set; }

    /// <summary>Share of loads (0..1) that fail with "no ad to show".</summary>
    public float FailureShare { get; set; }

    /// <summary>Seconds of real time a load takes.</summary>
    public double LoadDelay { get; set; } = 1.0;

    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public double InterstitialCloseDelay { get; set; } = 1.5;

    /// <summary>The application's one rewarded video.</summary>
    public RewardedVideo RewardedVideo { get; }

    /// <summary>The full-screen ad being shown, if any.</summary>
    public AdUnit? Presented { get; private set; }

    /// <summary>Real time since the shown ad opened.</summary>
    public double PresentedFor => Presented == null ? 0 : Now - presentedAt;

    /// <summary>True once the shown ad may be closed (a video after its reward).</summary>
    public bool CanClose { get; private set; }

    public IReadOnlyList<BannerView> Banners => banners;

    internal double Now => world.Clock.RealTime;

    private double presentedAt;
    private bool rewardPaid;

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new BannerView(this, unitId, size, position);
        banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    // ----- overlay -----

    public bool IsShowing => Presented != null || banners.Exists(static b => b.Visible);

    public bool CapturesInput => Presented != null;

    public bool SuspendsScene => Presented != null;

    public void Update(World world)
    {
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            if (!loading[i].Advance(Now)) loading.RemoveAt(i);
        }
        if (Presented == null) return;
        if (Presented is RewardedVideo video)
        {
            if (!rewardPaid && PresentedFor >= video.ClipLength)
            {
                rewardPaid = true;
                CanClose = true;
                video.RaiseRewarded();
            }
        }
        else if (PresentedFor >= InterstitialCloseDelay)
        {
            CanClose = true;
        }
        if (!CanClose) return;
        // Esc and the pad's East close a closable ad; Return, Space and South close it too unless one of its
        // buttons has the focus (then they press that button, in the overlay GUI).
        var input = world.Platform.OverlayInput;
        bool back = input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East);
        bool confirm = input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space)
            || input.GetButtonDown(GamepadButton.South);
        if (back || (confirm && !world.Platform.OverlayGui.HasFocus)) CloseAd();
    }

    public void Draw(UI.Gui gui) => AdPainter.Draw(this, gui, world.Screen.Width, world.Screen.Height);

    /// <summary>The close button of the shown ad.</summary>
    public void CloseAd()
    {
        var shown = Presented;
        if (shown == null || !CanClose) return;
        Presented = null;
        CanClose = false;
        // A rewarded video can be loaded again; an interstitial object is spent.
        shown.State = shown is RewardedVideo ? AdState.Empty : AdState.Used;
        shown.RaiseClosed();
    }

    /// <summary>The "learn more" link of the shown ad: reported as leaving the application; nothing is opened.</summary>
    public void LeaveApplication() => Presented?.RaiseLeavingApplication();

    internal void Present(AdUnit unit)
    {
        if (Presented != null) return;
        unit.State = AdState.Showing;
        Presented = unit;
        presentedAt = Now;
        rewardPaid = false;
        CanClose = false;
        unit.RaiseOpening();
        if (unit is RewardedVideo v) v.RaiseStarted();
    }

    internal void Track(AdUnit unit)
    {
        if (!loading.Contains(unit)) loading.Add(unit);
    }

    internal void Forget(AdUnit unit)
    {
        loading.Remove(unit);
        if (unit is BannerView b) banners.Remove(b);
    }

    /// <summary>Why a load of <paramref name="unitId"/> will fail, or null when it will succeed.</summary>
    internal string? FailureFor(string unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId)) return "Invalid request: the ad unit id is empty.";
        if (Offline) return "Network error: the ad provider is offline.";
        if (FailureShare > 0f && random.Value < FailureShare) return "No fill: no ad to show right now.";
        return null;
    }

    internal void Note(string line) => world.Log.Info($"ads: {line}");

    internal void ReportHandlerFailure(Delegate handler, Exception e)
    {
        if (handler.Target is Component c) world.Guard.Report(c, handler.Method.Name, e);
        else world.Log.Error($"Ad event handler {handler.Method.Name} failed: {e.GetType().Name}: {e.Message}");
    }
}
