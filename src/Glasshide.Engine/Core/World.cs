using System.Reflection;
using Glasshide.Engine.Animation;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Data;
using Glasshide.Engine.Input;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Platform;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.Settings;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Core;

/// <summary>
/// One running scene world: its objects, its services and the frame loop. The same loop runs in the window and
/// headless; a host hands it one input sample per frame.
/// </summary>
/// <remarks>
/// One frame: input → time → start calls → physics steps (physics ticks, world step, entries) → frame ticks →
/// due timed calls, then routines → animation → late ticks → drawing (cameras, canvas, GUI pass, overlays) →
/// end-of-frame routines, deferred destroys, a requested scene load.
/// </remarks>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> roots = new();
    private double physicsAccumulator;
    private string? pendingScene;
    // A scene read on a worker thread while the current one goes on (see WorldOptions.LoadScenesInBackground).
    private Task<(PreparedScene? Scene, IReadOnlyList<SceneDataError> Errors)>? loading;
    private string? loadingName;
    private bool quitRequested;
    private bool quitHooksRan;
    private readonly bool compactAfterLoad;
    private readonly FrameRateReadout frameRate = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Guard = new FailureGuard(Log);
        Random = new GameRandom(options.Seed ?? (ulong)DateTime.UtcNow.Ticks);
        Settings = options.Settings ?? new MemorySettingsStore();
        Graphics = options.Graphics ?? NullGraphicsDevice.Instance;
        AudioSink = options.AudioSink ?? new SilentAudioSink();
        Lifecycle = new Lifecycle(this);
        TimedCalls = new TimedCalls(this);
        Routines = new Routines(this);
        Screen.SetWindowSize(options.WindowWidth, options.WindowHeight);
        var assemblies = new List<Assembly> { typeof(World).Assembly };
        foreach (var a in options.ComponentAssemblies)
        {
            if (!assemblies.Contains(a)) assemblies.Add(a);
        }
        foreach (var a in assemblies)
        {
            foreach (var declared in a.GetCustomAttributes<KeepHighestSettingAttribute>()) Settings.KeepHighest(declared.Key);
        }
        Content = new ContentLibrary(this, options.ContentRoot, assemblies);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Rendering = new RenderSystem(this, options.RenderScale);
        Audio = new AudioMixer(this, options.SoundCache);
        Ui = new UiSystem(this);
        Gui = new Gui(this);
        Platform = new PlatformServices(this) { AdsOffline = options.AdsOffline, AdsFailureShare = options.AdsFailureShare };
        Options = new PlayerOptions(Settings, Log);
        Options.Changed += ApplyOptions;
        ApplyOptions();
        AppVersion = options.AppVersion ?? BuildInfo.Version;
        LoadsScenesInBackground = options.LoadScenesInBackground;
        compactAfterLoad = options.CompactAfterLoad;
    }

    /// <summary>A requested scene is read and checked on a worker thread while the current scene keeps running and drawing.</summary>
    public bool LoadsScenesInBackground { get; }

    /// <summary>True while a requested scene is being read in the background; the current scene runs on meanwhile.</summary>
    public bool SceneLoading => loading != null;

    /// <summary>Frames that have ended since the background load began (a loading picture shows after a frame or two).</summary>
    public int SceneLoadingFrames { get; private set; }

    public Clock Clock { get; } = new();

    public InputState Input { get; } = new();

    public Screen Screen { get; } = new();

    public GameRandom Random { get; }

    public Log Log { get; }

    public FailureGuard Guard { get; }

    public ISettingsStore Settings { get; }

    /// <summary>The player's options (sound, aim, keys, display, readability), kept in <see cref="Settings"/> and applied at every change.</summary>
    public PlayerOptions Options { get; }

    public TimedCalls TimedCalls { get; }

    public Routines Routines { get; }

    public ContentLibrary Content { get; }

    public PhysicsWorld Physics { get; }

    public AnimationSystem Animation { get; }

    public AudioMixer Audio { get; }

    public IAudioSink AudioSink { get; }

    public IGraphicsDevice Graphics { get; }

    /// <summary>Live cameras, renderers, lights and particles; shader programs and full-image passes.</summary>
    public RenderSystem Rendering { get; }

    public UiSystem Ui { get; }

    public Gui Gui { get; }

    public PlatformServices Platform { get; }

    /// <summary>The program's version as players read it (shown by <see cref="UI.AppVersionText"/>).</summary>
    public string AppVersion { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>When set, each frame charges its time to its parts here (profiling); null, the usual, costs nothing.</summary>
    internal FrameTimings? Timings { get; set; }

    /// <summary>Name of the scene loaded last ("" before any).</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>True once quitting was asked for and the quit hooks have run; the host then ends.</summary>
    public bool HasQuit => quitHooksRan;

    /// <summary>Raised in the input step of a frame in which the window lost focus.</summary>
    public event Action? FocusLost;

    /// <summary>Raised right after input is sampled, for engine pieces that turn desktop controls into touches and presses.</summary>
    public event Action? InputSampled;

    /// <summary>Raised after a scene has been built and brought to life.</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Ambient light, fog and sky of the current scene.</summary>
    public SceneEnvironment Environment { get; set; } = new();

    /// <summary>
    /// Ends the world: every object counts as destroyed from now on (no calls are made), so singletons that
    /// pointed into it read as empty to the next world, and the audio sink is closed.
    /// </summary>
    public void Dispose()
    {
        // A scene still being read must not outlive the world it reads into.
        try
        {
            loading?.Wait();
            ahead?.Reading.Wait();
        }
        catch (AggregateException)
        {
            // Its failure no longer matters.
        }
        foreach (var r in roots.ToArray()) Lifecycle.MarkDestroyedSilently(r);
        roots.Clear();
        AudioSink.Dispose();
        Physics.Shutdown();
    }
}
