/*
 * Wires a hunt by hand on a headless host, without a scene file or templates, and exposes its
 * pieces as properties for tests to change and read. The constructor does all the building and its
 * order matters: the host comes first because the helpers create objects through World, and the
 * hunter comes before the animals, which aim at its transform. A test then moves time on with Run,
 * goes through PressOk where the help panel is in the way, and disposes the fixture to end the
 * host.
 */
using System.Numerics;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Settings;
using Glasshide.Engine.UI;
using Glasshide.Game.Hunt;
using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Tests.Hunt;

/// <summary>
/// A small hunt built in code: the manager and its texts and panels, the hunter with icons and buttons, the
/// sound bank, the pools and the release manager with its animals. Everything the behaviours reach is there,
/// so each test can poke one piece and watch the rest follow.
/// </summary>
internal sealed class HuntFixture : IDisposable
{
    /// <summary>
    /// The counts set the pool sizes, and 0 leaves a pool empty. A test that passes its own
    /// settings store can fill it beforehand and read it afterwards. The step is in seconds, and
    /// Run divides by it.
    /// </summary>
    public HuntFixture(ISettingsStore? settings = null, int animals = 6, int bullets = 8, int stones = 6, int impacts = 8, ulong seed = 3, double step = 1.0 / 60.0)
    {
        Log = new Log();
        // The sink is attached before the host exists, so lines logged while the world is built
        // are kept as well. Lines is already there, as property initializers run before the
        // constructor's body.
        Log.AddSink(Lines);
        // The content root names a folder that is not created here, so nothing in the hunt may
        // depend on loaded content.
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = seed,
            Log = Log,
            Settings = settings ?? new MemorySettingsStore(),
            ContentRoot = Path.Combine(Path.GetTempPath(), "glasshide-no-content"),
            ComponentAssemblies = new[] { GameAssembly.Instance },
        }, step);
        var w = World;

        Ads = w.CreateObject("Ads").AddComponent<Glasshide.Game.Ads.AdmobController>();
        Ads.androidBanner = "test-banner";
        Ads.androidInterstitial = "test-interstitial";
        Ads.androidRewardedVideo = "test-video";
        var ui = w.CreateObject("UI");
        Score = w.CreateObject("GameManager").AddComponent<score>();
        Score.diem = Widget<TextWidget>("ScoreText", ui);
        Score.round = Widget<TextWidget>("RoundText", ui);
        Score.diemcao = Widget<TextWidget>("BestText", ui);
        Score.panelpau = Hidden("PausePanel", ui);
        Score.panelhoiexit = Hidden("QuitPanel", ui);
        Score.btvideo = Hidden("VideoButton", ui);
        Score.panelhuongdan = Hidden("HelpPanel", ui);

        Bank = w.CreateObject("SoundBank").AddComponent<sound>();
        Bank.au = Bank.Object.AddComponent<AudioSource>();
        Bank.ban = Clip("shot");
        Bank.thaydan = Clip("reload");
        Bank.kinhvo = Clip("glass");
        Bank.dabay = Clip("stone");
        Bank.amthua = Clip("lose");
        Bank.yahoo = Clip("cheer");
        Bank.gauchet = Clip("yelp");
        Ambience = w.CreateObject("Ambience", Bank.Transform);

        var pools = w.CreateObject("Pools");
        BulletPool = w.CreateObject("Bullets", pools.Transform).AddComponent<chuadan1>();
        BulletPool.Transform.Position = new Vector3(0, -30, 0);
        for (int i = 0; i < bullets; i++)
        {
            var b = w.CreateObject($"Bullet{i}", BulletPool.Transform);
            // The bullet template carries the same tag, and HuntPieceTests holds it to that.
            b.Tag = "dan";
            b.AddComponent<SphereCollider>().Radius = 0.05f;
            b.AddComponent<dan3>();
            // Inactive means waiting in the pool, and ActiveBullets counts on that. Bullets,
            // stones, impacts, casings and puffs all start this way.
            b.SetActive(false);
        }
        StonePool = w.CreateObject("Stones", pools.Transform).AddComponent<chuadan>();
        for (int i = 0; i < stones; i++)
        {
            var s = w.CreateObject($"Stone{i}", StonePool.Transform);
            s.AddComponent<dabay>().speed = 10f;
            s.AddComponent<SphereCollider>().IsTrigger = true;
            // The order of these two children matters: child 0 is the stone in flight and child 1
            // the crack on the glass, as in the stone template.
            w.CreateObject("Rock", s.Transform);
            w.CreateObject("Crack", s.Transform).SetActive(false);
            s.SetActive(false);
        }
        ImpactPool = w.CreateObject("Impacts", pools.Transform).AddComponent<tongvogo>();
        for (int i = 0; i < impacts; i++) w.CreateObject($"Impact{i}", ImpactPool.Transform).SetActive(false);
        Casings = w.CreateObject("Casings", pools.Transform);
        Smoke = w.CreateObject("Smoke", pools.Transform);
        for (int i = 0; i < 6; i++)
        {
            w.CreateObject($"Casing{i}", Casings.Transform).SetActive(false);
            w.CreateObject($"Puff{i}", Smoke.Transform).SetActive(false);
        }

        var hud = w.CreateObject("Hud", ui.Transform);
        Hunter = w.CreateObject("Hunter").AddComponent<nv>();
        Hunter.Object.AddComponent<Engine.Animation.AnimationController>();
        Hunter.cu = Smoke.Transform;
        var camera = w.CreateObject("Main Camera", Hunter.Transform);
        camera.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Muzzle and ejector hang below the camera, so they turn with the view. With the camera
        // unturned the muzzle sits at (0.3, 0.3, 1) from the hunter, its -0.2 added to the
        // camera's 0.5.
        Hunter.ef = w.CreateObject("Muzzle", camera.Transform);
        Hunter.ef.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 1f);
        Hunter.ef.SetActive(false);
        Hunter.ravo = w.CreateObject("Ejector", camera.Transform);
        Hunter.tongvo = Casings;
        // The array index follows the number in the name, so lodan[2] is Round2 and mau[0] is
        // Life0.
        Hunter.lodan = Enumerable.Range(0, 6).Select(i => w.CreateObject($"Round{i}", hud.Transform)).ToArray();
        Hunter.mau = Enumerable.Range(0, 3).Select(i => w.CreateObject($"Life{i}", hud.Transform)).ToArray();
        var fire = w.CreateObject("Fire", hud.Transform);
        Hunter.bt = fire.AddComponent<ButtonWidget>();
        Hunter.i = w.CreateObject("Icon", fire.Transform).AddComponent<ImageWidget>();
        Hunter.ban = Sprite.Named("crosshair");
        Hunter.reload = Sprite.Named("reload");
        Hunter.i.Sprite = Hunter.ban;
        Hunter.panlose = Hidden("LosePanel", ui);

        Releaser = w.CreateObject("Releaser").AddComponent<tongthaquia>();
        Releaser.diem = Enumerable.Range(0, 4).Select(i =>
        {
            var r = w.CreateObject($"R{i}");
            // The release points stand in a row at depth 34, with X at -10, -4, 2 and 8.
            r.Transform.Position = new Vector3(-10 + i * 6, -1.2f, 34);
            return r.Transform;
        }).ToArray();
        // One array serves all the animals, so a test that moves a point or replaces an element
        // changes the route of each of them. The points run from (-6, 15) to (9, 27) in X and Z.
        var run = Enumerable.Range(0, 4).Select(i =>
        {
            var p = w.CreateObject($"P{i}");
            p.Transform.Position = new Vector3(-6 + i * 5, -1.2f, 15 + i * 4);
            return p.Transform;
        }).ToArray();
        Animals = new tho[animals];
        for (int i = 0; i < animals; i++)
        {
            var a = w.CreateObject($"Animal{i}", Releaser.Transform);
            var t = a.AddComponent<tho>();
            a.AddComponent<Engine.Animation.AnimationController>();
            t.diem = run;
            t.play = Hunter.Transform;
            // Created before the hand so that the helmet is child 0, the place it has in the
            // animal templates.
            var gear = w.CreateObject("Helmet", a.Transform);
            gear.SetActive(false);
            t.taygau = w.CreateObject("Hand", a.Transform).Transform;
            t.taygau.LocalPosition = new Vector3(0.3f, 0.9f, 0.2f);
            // Animals wait inactive for their release, as the templates do.
            a.SetActive(false);
            Animals[i] = t;
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Log Log { get; }

    public MemoryLogSink Lines { get; } = new();

    public Glasshide.Game.Ads.AdmobController Ads { get; }

    public score Score { get; }

    public nv Hunter { get; }

    public sound Bank { get; }

    public SceneObject Ambience { get; }

    public chuadan1 BulletPool { get; }

    public chuadan StonePool { get; }

    public tongvogo ImpactPool { get; }

    public SceneObject Casings { get; }

    public SceneObject Smoke { get; }

    public tongthaquia Releaser { get; }

    public tho[] Animals { get; }

    /// <summary>
    /// Evaluated anew at each enumeration, so a stored result follows later frames. Take a list
    /// first to compare before and after.
    /// </summary>
    public IEnumerable<SceneObject> ActiveBullets => Children(BulletPool.Transform).Where(b => b.ActiveSelf);

    /// <summary>
    /// The number of children is fixed at the call, while each child is fetched during the
    /// enumeration.
    /// </summary>
    public static IEnumerable<SceneObject> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).Object);

    /// <summary>Runs the frames of <paramref name="seconds"/> at the fixed step (1/60 s unless the fixture was given another).</summary>
    public void Run(double seconds) => Host.RunFrames((int)Math.Round(seconds / Host.Step));

    /// <summary>Gets past the help panel as a player would: its button.</summary>
    public void PressOk()
    {
        // Calls the button's handler directly, so no pointer or layout is involved.
        Score.clikoklandau();
    }

    /// <summary>
    /// Goes through World, so the constructor may use it only once Host is set. The same holds for
    /// Hidden.
    /// </summary>
    private T Widget<T>(string name, SceneObject parent) where T : Component, new() => World.CreateObject(name, parent.Transform).AddComponent<T>();

    private SceneObject Hidden(string name, SceneObject parent)
    {
        // Starting inactive lets a test read from ActiveSelf alone whether the game has opened the
        // panel.
        var o = World.CreateObject(name, parent.Transform);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The samples are all zero, which makes the clip silent; its name is what tells it from the
    /// others.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[441]);

    public void Dispose() => Host.Dispose();
}
