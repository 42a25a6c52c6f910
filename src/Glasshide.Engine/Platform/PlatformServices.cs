using Glasshide.Engine.Core;

namespace Glasshide.Engine.Platform;

/// <summary>
/// Services of the platform around the scene: opening links, the clipboard, quitting, and overlays (ads, share
/// sheet, the link notice) that draw over everything and, while shown, may keep input from the scene.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Seconds of real time a link's opener is watched for its outcome; after that it is left to itself.</summary>
    public const double LinkWatchSeconds = 15.0;

    private readonly World world;
    private readonly List<IOverlay> overlays = new();
    private readonly List<LinkOpening> watched = new();
    private readonly Input.InputState overlayInput = new();

    private Ads.AdProvider? ads;

    internal PlatformServices(World world)
    {
        this.world = world;
        OverlayGui = new UI.Gui(world, overlayInput, keyboardFocus: true);
        ShareSheet = new ShareSheet(this);
        AddOverlay(ShareSheet);
        LinkNotice = new LinkNotice(this);
        AddOverlay(LinkNotice);
        Java = new Bridge.JavaBridge();
        Java.Register(new Bridge.IntentClass());
        Java.Register(new Bridge.PlayerClass(ShareSheet));
    }

    /// <summary>The immediate-mode GUI the overlays draw with (it reads the input the scene does not get).</summary>
    public UI.Gui OverlayGui { get; }

    /// <summary>
    /// This frame's input as the overlays read it: the whole sample, never withheld (an overlay that captures
    /// the input withholds it from the scene, not from itself).
    /// </summary>
    public Input.InputState OverlayInput => overlayInput;

    /// <summary>The overlays' drawing pass, after the scene's GUI pass: each showing overlay draws itself.</summary>
    internal void RunOverlayPass()
    {
        OverlayGui.BeginPass();
        try
        {
            for (int i = 0; i < overlays.Count; i++)
            {
                var o = overlays[i];
                if (!o.IsShowing) continue;
                try
                {
                    o.Draw(OverlayGui);
                }
                catch (Exception e)
                {
                    world.Log.Error($"Overlay {o.GetType().Name} failed to draw: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            OverlayGui.EndPass();
        }
    }

    /// <summary>The Java-style bridge with the desktop's emulated classes.</summary>
    public Bridge.JavaBridge Java { get; }

    /// <summary>The desktop share sheet that a chooser of a send intent opens.</summary>
    public ShareSheet ShareSheet { get; }

    /// <summary>What opens links; the window host puts the system's opener here, headless runs keep a record.</summary>
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>The clipboard; the window host puts the window's here, headless runs keep one in memory.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The line that tells the player what became of the last link opened outside the share sheet.</summary>
    public LinkNotice LinkNotice { get; }

    /// <summary>
    /// Opens a link if it is one that may be opened (http, https, or the store's scheme, which becomes its web
    /// listing); anything else is refused with a log line. The opener answers later: the returned opening
    /// follows it, and the link notice shows it to the player unless <paramref name="notify"/> is false (the
    /// share sheet shows its own line).
    /// </summary>
    public LinkOpening OpenUrl(string url, bool notify = true)
    {
        double now = world.Clock.RealTime;
        LinkOpening opening;
        if (!UrlPolicy.TryMakeOpenable(url, out var openable, out var why))
        {
            world.Log.Warn($"Not opening '{url}': {why}.");
            opening = new LinkOpening(url, null, "links like this one are not opened", now);
        }
        else
        {
            Task<UrlOpenResult> outcome;
            try
            {
                outcome = UrlOpener.Open(openable);
            }
            catch (Exception e)
            {
                // An opener should report failures in its outcome; one that throws still fails only this link.
                outcome = Task.FromResult(UrlOpenResult.Failure(e.Message));
            }
            opening = new LinkOpening(openable, outcome, null, now);
            opening.Notify = notify;
            watched.Add(opening);
            Watch(now);
        }
        if (notify) LinkNotice.Show(opening, now);
        return opening;
    }

    /// <summary>Takes in the openers' outcomes (each frame, before the overlays update): logged, and shown when asked.</summary>
    private void Watch(double now)
    {
        for (int i = watched.Count - 1; i >= 0; i--)
        {
            var o = watched[i];
            if (o.Poll())
            {
                if (o.State == LinkState.Opened) world.Log.Info($"Opened {o.Url}");
                else world.Log.Warn($"Could not open {o.Url}: {o.Problem}");
                if (o.Notify) LinkNotice.Show(o, now);
                watched.RemoveAt(i);
            }
            else if (now - o.StartedAt > LinkWatchSeconds)
            {
                // An opener that runs the browser in the foreground may not end for a long time: stop watching.
                world.Log.Info($"The opener of {o.Url} is still running; not waiting for it.");
                watched.RemoveAt(i);
            }
        }
    }

    internal float ScreenWidth => world.Screen.Width;

    internal float ScreenHeight => world.Screen.Height;

    /// <summary>Asks the application to end (the quit hooks run first, at the end of the frame).</summary>
    public void Quit() => world.RequestQuit();

    /// <summary>Whether the ad provider starts offline (every load fails).</summary>
    public bool AdsOffline { get; init; }

    /// <summary>Share of ad loads (0..1) that fail as if nothing were on offer.</summary>
    public float AdsFailureShare { get; init; }

    /// <summary>The simulated ad provider (made on first use; it draws over the scene while an ad is shown).</summary>
    public Ads.AdProvider Ads
    {
        get
        {
            if (ads == null)
            {
                ads = new Ads.AdProvider(world) { Offline = AdsOffline, FailureShare = Math.Clamp(AdsFailureShare, 0f, 1f) };
                AddOverlay(ads);
            }
            return ads;
        }
    }

    /// <summary>Overlays currently registered, drawn in order after the GUI pass.</summary>
    public IReadOnlyList<IOverlay> Overlays => overlays;

    /// <summary>True while any overlay that captures input is showing.</summary>
    public bool BlocksInput
    {
        get
        {
            foreach (var o in overlays)
            {
                if (o.CapturesInput && o.IsShowing) return true;
            }
            return false;
        }
    }

    public void AddOverlay(IOverlay overlay)
    {
        if (!overlays.Contains(overlay)) overlays.Add(overlay);
    }

    public void RemoveOverlay(IOverlay overlay) => overlays.Remove(overlay);

    /// <summary>True while an overlay holds the scene still (a full-screen ad: the scene gets no time and no ticks).</summary>
    public bool SuspendsScene
    {
        get
        {
            foreach (var o in overlays)
            {
                if (o.SuspendsScene && o.IsShowing) return true;
            }
            return false;
        }
    }

    /// <summary>Lets every overlay react to this frame's raw input and advance on real time.</summary>
    internal void UpdateOverlays()
    {
        overlayInput.BeginFrame(world.Input.Raw, world.Clock.UnscaledDelta, blocked: false);
        if (watched.Count > 0) Watch(world.Clock.RealTime);
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            try
            {
                o.Update(world);
            }
            catch (Exception e)
            {
                world.Log.Error($"Overlay {o.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

/// <summary>Something drawn over the whole frame by the platform (an ad, the share sheet).</summary>
public interface IOverlay
{
    bool IsShowing { get; }

    /// <summary>While showing, the scene's input is withheld.</summary>
    bool CapturesInput { get; }

    /// <summary>While showing, the scene stands still: no game time passes and no behaviour is called.</summary>
    bool SuspendsScene { get; }

    /// <summary>Once per frame, after input is sampled: read the raw input, advance on real time.</summary>
    void Update(World world);

    /// <summary>Once per frame while showing, after the scene's GUI pass: draw with the overlay GUI (its buttons see the raw input).</summary>
    void Draw(UI.Gui gui);
}
