namespace Glasshide.Game.Hunt;

/// <summary>
/// Answers on the screen what happens in the hunt, by watching the game's own state (it changes nothing): a
/// mark over an animal that has just come out (kept inside the screen's edges, so it also says which way to
/// turn), a hit marker round the crosshair when a bullet strikes an animal, the points rising where the animal
/// stood when they are credited, a banner when the round goes up, a red flash when a stone breaks through the
/// glass and a warning when one life is left. Each is a <see cref="Flash"/> of the scene data that goes by itself.
/// </summary>
public sealed class HuntFeedback : Behaviour
{
    /// <summary>The mark over an animal that has just come out, following it while it shows.</summary>
    public Flash? appeared;

    /// <summary>The marker round the crosshair when a bullet strikes an animal.</summary>
    public Flash? hitMarker;

    /// <summary>The points rising where a credited animal stood.</summary>
    public Flash? points;

    /// <summary>The banner with the new round's number.</summary>
    public Flash? roundBanner;

    /// <summary>The red flash when a stone takes a life.</summary>
    public Flash? hurt;

    /// <summary>The warning that one life is left.</summary>
    public Flash? lastLife;

    /// <summary>Height above an animal's feet where its points appear.</summary>
    public float pointsHeight = 1.1f;

    /// <summary>Height of the mark that shows where an animal came out, above the top of the animal's trigger volume.</summary>
    public float markHeight = 0.25f;

    /// <summary>Logical pixels the mark keeps from the screen's edges.</summary>
    public float markMargin = 48f;

    /// <summary>The banner's text before the round number.</summary>
    public string roundText = "Round ";

    private tho[] animals = Array.Empty<tho>();
    private bool[] wasStanding = Array.Empty<bool>();
    private int[] creditsLeft = Array.Empty<int>();
    private char[] banner = Array.Empty<char>();
    private tho? marked;
    private Camera? view;
    private int round = int.MinValue;
    private int lives = int.MinValue;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // The banner's text is formatted into a buffer kept here and copied into the banner's own: both are made now,
        // so that the first new round makes nothing.
        banner = new char[(roundText ?? "").Length + 11];
        roundBanner?.Object.GetComponentInChildren<TextWidget>(includeInactive: true)?.ReserveCharacters(banner.Length);
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        WatchAnimals();
        var manager = score.instance;
        if (!IsEmpty(manager))
        {
            if (round != int.MinValue && manager!.man > round) roundBanner?.Show(BannerText(manager.man));
            round = manager!.man;
        }
        var hunter = nv.instance;
        if (!IsEmpty(hunter))
        {
            if (lives != int.MinValue && hunter!.maus < lives)
            {
                hurt?.Show();
                if (hunter.maus == 1) lastLife?.Show();
            }
            lives = hunter!.maus;
        }
    }

    // The banner's text, formatted into a buffer kept for it: a round change makes no string.
    private ReadOnlySpan<char> BannerText(int newRound)
    {
        string label = roundText ?? "";
        int needed = label.Length + 11;
        if (banner.Length < needed) banner = new char[needed];
        label.CopyTo(banner);
        newRound.TryFormat(banner.AsSpan(label.Length), out int written, default, CultureInfo.InvariantCulture);
        return banner.AsSpan(0, label.Length + written);
    }

    private void WatchAnimals()
    {
        var releaser = tongthaquia.instance;
        if (IsEmpty(releaser)) return;
        if (animals.Length != releaser!.Transform.ChildCount) TakeAnimals(releaser.Transform);
        for (int i = 0; i < animals.Length; i++)
        {
            var a = animals[i];
            if (a == null) continue;
            bool isOut = a.Object.ActiveSelf;
            // Released: out and alive now, and not before.
            if (!wasStanding[i] && isOut && a.song && a.lanchet > 0)
            {
                marked = a;
                appeared?.ShowAt(MarkSpot(a));
            }
            // Struck: it was out and alive, and a bullet has just marked it dead.
            if (wasStanding[i] && isOut && !a.song) hitMarker?.Show();
            wasStanding[i] = isOut && a.song;
            // Credited: the death's one credit went out (possibly later than the hit, after a continue).
            if (creditsLeft[i] > 0 && a.lanchet <= 0) ShowPoints(a);
            creditsLeft[i] = a.lanchet;
        }
        if (appeared != null && marked != null)
        {
            if (appeared.IsShowing && marked.Object.ActiveSelf && marked.song) appeared.Place(MarkSpot(marked));
            else marked = null;
        }
    }

    /// <summary>Where the mark over <paramref name="animal"/> goes: above it, or at the screen's edge on its side.</summary>
    private Vector2 MarkSpot(tho animal)
    {
        var screen = World.Screen;
        var camera = View();
        if (camera == null) return new Vector2(screen.Width * 0.5f, screen.Height - markMargin * 2f);
        var box = animal.Object.GetComponent<BoxCollider>();
        var top = box == null ? animal.Transform.Position : animal.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y * 0.5f, 0f));
        var at = camera.WorldToScreenPoint(top + new Vector3(0f, markHeight, 0f));
        float x = at.X, y = at.Y;
        if (at.Z <= 0f)
        {
            // Behind the view: to the side it is on, at mid height.
            var side = camera.Transform.InverseTransformPoint(animal.Transform.Position).X;
            x = side < 0f ? 0f : screen.Width;
            y = screen.Height * 0.5f;
        }
        return new Vector2(Math.Clamp(x, markMargin, screen.Width - markMargin), Math.Clamp(y, markMargin * 2f, screen.Height - markMargin * 2f));
    }

    private Camera? View()
    {
        if (IsEmpty(view) || !view!.IsActiveAndEnabled) view = Camera.Main(World);
        return view;
    }

    private void TakeAnimals(Transform releaser)
    {
        int n = releaser.ChildCount;
        animals = new tho[n];
        wasStanding = new bool[n];
        creditsLeft = new int[n];
        for (int i = 0; i < n; i++)
        {
            var a = releaser.GetChild(i).Object.GetComponent<tho>();
            if (a == null) continue;
            animals[i] = a;
            wasStanding[i] = a.Object.ActiveSelf && a.song;
            creditsLeft[i] = a.lanchet;
        }
    }

    private void ShowPoints(tho animal)
    {
        if (points == null) return;
        var camera = View();
        if (camera == null)
        {
            points.Show();
            return;
        }
        var at = camera.WorldToScreenPoint(animal.Transform.Position + new Vector3(0f, pointsHeight, 0f));
        // Behind the view (the player turned away): over the crosshair instead.
        var spot = at.Z > 0f ? new Vector2(at.X, at.Y) : new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f + 60f);
        points.ShowAt(spot);
    }
}
