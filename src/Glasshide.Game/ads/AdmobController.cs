using Glasshide.Engine.Platform.Ads;
using Glasshide.Game.Hunt;

namespace Glasshide.Game.Ads;

/// <summary>
/// Owns the game's advertising for the whole run: a banner, an interstitial and the rewarded video that pays
/// for the continue. The first controller survives scene loads; a later one destroys itself at creation.
/// </summary>
public sealed class AdmobController : Behaviour
{
    private BannerView? bannerView;

    /// <summary>The current interstitial; a fresh one replaces it after every close.</summary>
    public InterstitialAd? interstitial;

    /// <summary>The provider's one rewarded video, shared by the whole run: watching it pays for the continue.</summary>
    public RewardedVideo? rewardBasedVideo;

    // The unit ids of the other platform and of a native ad kind are kept with the controller's data but
    // never requested on this build: the controller's fields stay as scene data has always known them. Unset ids
    // count as empty; every request trims its id afresh.
#pragma warning disable CS0414 // assigned but never read: see above
    private string androidnaty = "";
    private string iosnaty = "";

    /// <summary>Unit id of the interstitial.</summary>
    public string androidInterstitial = "";
    private string iosInterstitial = "";

    /// <summary>Unit id of the banner at the bottom of the screen.</summary>
    public string androidBanner = "";
    private string iosBanner = "";

    /// <summary>Unit id of the rewarded video.</summary>
    public string androidRewardedVideo = "";
    private string iosRewardedVideo = "";
#pragma warning restore CS0414

    /// <summary>The controller of the whole run: the first one created; it survives scene loads.</summary>
    public static AdmobController? instance;

    private AdProvider Ads => World.Platform.Ads;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Object.KeepOnSceneLoad();
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        RequestBanner();
        RequestInterstitial();
        InitRewardedVideo();
        RequestRewardBasedVideo();
    }

    /// <summary>Button, and at the start: creates the banner at the bottom of the screen and loads it (it is shown and hidden only by the buttons).</summary>
    public void RequestBanner()
    {
        string adUnitId = Trimmed(androidBanner);
        bannerView = Ads.CreateBanner(adUnitId, AdSize.ScreenWide, AdPosition.Bottom);
        bannerView.Loaded += HandleAdLoaded;
        bannerView.LoadFailed += HandleAdFailedToLoad;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeavingApplication += HandleAdLeftApplication;
        bannerView.Load(CreateAdRequest());
    }

    /// <summary>Button, at the start and after each close: creates a new interstitial and loads it.</summary>
    public void RequestInterstitial()
    {
        string adUnitId = Trimmed(androidInterstitial);
        interstitial = Ads.CreateInterstitial(adUnitId);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.LoadFailed += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeavingApplication += HandleInterstitialLeftApplication;
        interstitial.Load(CreateAdRequest());
    }

    private void InitRewardedVideo()
    {
        rewardBasedVideo = Ads.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.LoadFailed += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>Button, at the start, after a glass hit that finds none ready and after each close: loads the rewarded video.</summary>
    public void RequestRewardBasedVideo()
    {
        string adUnitId = Trimmed(androidRewardedVideo);
        rewardBasedVideo?.Load(CreateAdRequest(), adUnitId);
    }

    // The test devices, keyword, flag and extra are the request the controller has always made; the provider reads
    // them, nothing in the game does.
    private static AdRequest CreateAdRequest() =>
        new AdRequest.Builder()
            .AddTestDevice("SIMULATOR")
            .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
            .AddKeyword("game")
            .TagForChildDirectedTreatment(false)
            .AddExtra("color_bg", "9B30FF")
            .Build();

    private static string Trimmed(string? id) => (id ?? "").Trim();

    /// <summary>Button: reads the native ad's unit id and requests nothing (that kind of ad is never shown on this build).</summary>
    public void RequestNativeExpressAdView()
    {
        _ = Trimmed(androidnaty);
    }

    /// <summary>Button: shows the banner, once one was requested.</summary>
    public void ShowBanner() => bannerView?.Show();

    /// <summary>Button: hides the banner.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Button: shows <paramref name="ad"/> when it is given and loaded.</summary>
    public void ShowInterstitial(InterstitialAd? ad)
    {
        if (ad != null && ad.IsLoaded()) ad.Show();
    }

    /// <summary>Button: shows the current interstitial when it is loaded; false when there was none to show (no load is asked for then).</summary>
    public bool ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return true;
        }
        return false;
    }

    /// <summary>Button: shows the interstitial when one is loaded, else nothing.</summary>
    public void showfull() => ShowInterstitial();

    /// <summary>Button of the native ad: does nothing on this build.</summary>
    public void shownaty() { }

    /// <summary>After every stone that hits the glass, not only the last: asks for a video when none is ready, else offers the continue.</summary>
    public void checkcovideoko()
    {
        if (rewardBasedVideo == null) return;
        if (!rewardBasedVideo.IsLoaded())
        {
            RequestRewardBasedVideo();
            return;
        }
        OfferContinue();
    }

    /// <summary>
    /// Shows the game manager's video button while the continue is still there. With no game manager alive (no
    /// game scene, or a destroyed one) no button changes.
    /// </summary>
    private static void OfferContinue()
    {
        var manager = score.instance;
        if (IsEmpty(manager) || manager!.lanchoi < 1 || manager.btvideo == null) return;
        manager.btvideo.SetActive(true);
    }

    /// <summary>The video button's call (through <c>score.clikvideo</c>): shows the rewarded video when one is ready.</summary>
    public void ShowRewardBasedVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
    }

    /// <summary>Button: shows the rewarded video without asking whether one is ready (the provider answers for one that is not).</summary>
    public void dchienvideo() => rewardBasedVideo?.Show();

    /// <summary>Button: loads the rewarded video.</summary>
    public void goivideo() => RequestRewardBasedVideo();

    // The log lines are the controller's as they have always read, letter for letter: the banner's failure says
    // "HandleFailedToReceiveAd", and only the two "loaded" lines end with a full stop. Whoever reads the log looks
    // for these lines (the ads' tests match them exactly), so they are kept as they are.

    // ----- banner -----

    /// <summary>Provider event: the banner loaded; logs it.</summary>
    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received.");

    /// <summary>Provider event: the banner failed to load; logs the provider's message (no retry).</summary>
    public void HandleAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    /// <summary>Provider event: the banner opened; logs it.</summary>
    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    /// <summary>Provider event: the banner closed; logs it.</summary>
    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    /// <summary>Provider event: the banner leaves the program (a click went out); logs it.</summary>
    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    // ----- interstitial -----

    /// <summary>Provider event: the interstitial loaded; logs it.</summary>
    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received.");

    /// <summary>Provider event: the interstitial failed to load; logs the provider's message (no retry until the next request).</summary>
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    /// <summary>Provider event: the interstitial opened; logs it.</summary>
    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    /// <summary>Provider event: the interstitial closed; logs it and loads a new one.</summary>
    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    /// <summary>Provider event: the interstitial leaves the program; logs it.</summary>
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    // ----- rewarded video -----

    // A video that finishes loading after the last glass hit still offers the continue to the lost game: the
    // offer is made again whenever a video becomes ready, as after a glass hit.
    /// <summary>Provider event: the rewarded video loaded; offers the continue again (not logged).</summary>
    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => OfferContinue();

    /// <summary>Provider event: the rewarded video failed to load; nothing (the next glass hit or close asks again).</summary>
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) { }

    /// <summary>Provider event: the rewarded video opened; nothing.</summary>
    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    /// <summary>Provider event: the rewarded video started; nothing.</summary>
    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    /// <summary>Provider event: the video was watched; gives the continue first, then logs the reward (whose kind and amount change nothing).</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        // With no game manager alive the reward changes nothing in the game.
        var manager = score.instance;
        if (!IsEmpty(manager)) manager!.dcchoilai();
        string type = args.Type;
        double amount = args.Amount;
        Log.Info("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
    }

    /// <summary>Provider event: the rewarded video closed; loads the next one (a video closed unwatched leaves the continue as it was).</summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => RequestRewardBasedVideo();

    /// <summary>Provider event: the rewarded video leaves the program; logs it.</summary>
    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
