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
    public InterstitialAd? interstitial;
    public RewardedVideo? rewardBasedVideo;

    // The unit ids of the other platform and of a native ad kind are kept with the controller's data but
    // never requested on this build. Unset ids count as empty.
#pragma warning disable CS0414 // assigned but never read: see above
    private string androidnaty = "";
    private string iosnaty = "";
    public string androidInterstitial = "";
    private string iosInterstitial = "";
    public string androidBanner = "";
    private string iosBanner = "";
    public string androidRewardedVideo = "";
    private string iosRewardedVideo = "";
#pragma warning restore CS0414

    public static AdmobController? instance;

    private AdProvider Ads => World.Platform.Ads;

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

    protected override void OnStart()
    {
        RequestBanner();
        RequestInterstitial();
        InitRewardedVideo();
        RequestRewardBasedVideo();
    }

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

    public void RequestRewardBasedVideo()
    {
        string adUnitId = Trimmed(androidRewardedVideo);
        rewardBasedVideo?.Load(CreateAdRequest(), adUnitId);
    }

    private static AdRequest CreateAdRequest() =>
        new AdRequest.Builder()
            .AddTestDevice("SIMULATOR")
            .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
            .AddKeyword("game")
            .TagForChildDirectedTreatment(false)
            .AddExtra("color_bg", "9B30FF")
            .Build();

    private static string Trimmed(string? id) => (id ?? "").Trim();

    public void RequestNativeExpressAdView()
    {
        _ = Trimmed(androidnaty);
    }

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    public void ShowInterstitial(InterstitialAd? ad)
    {
        if (ad != null && ad.IsLoaded()) ad.Show();
    }

    public bool ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return true;
        }
        return false;
    }

    public void showfull() => ShowInterstitial();

    public void shownaty() { }

    /// <summary>After a stone hit the glass: asks for a video when none is ready, else offers the continue.</summary>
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

    /// <summary>Shows the rewarded video when one is ready (the video button's call).</summary>
    public void ShowRewardBasedVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
    }

    /// <summary>Shows the rewarded video without asking whether one is ready.</summary>
    public void dchienvideo() => rewardBasedVideo?.Show();

    public void goivideo() => RequestRewardBasedVideo();

    // ----- banner -----

    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received.");

    public void HandleAdFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    // ----- interstitial -----

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => Log.Info("HandleInterstitialLoaded event received.");

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    // ----- rewarded video -----

    // A video that finishes loading after the last glass hit still offers the continue to the lost game: the
    // offer is made again whenever a video becomes ready, as after a glass hit.
    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => OfferContinue();

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) { }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        // With no game manager alive the reward changes nothing in the game.
        var manager = score.instance;
        if (!IsEmpty(manager)) manager!.dcchoilai();
        string type = args.Type;
        double amount = args.Amount;
        Log.Info("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => RequestRewardBasedVideo();

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
