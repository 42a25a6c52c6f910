using System.Numerics;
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
public sealed class World : IDisposable
{
    private readonly List<SceneObject> roots = new();
    private double physicsAccumulator;
    private string? pendingScene;
    // A scene read on a worker thread while the current one goes on (see WorldOptions.LoadScenesInBackground).
    private Task<(PreparedScene? Scene, IReadOnlyList<SceneDataError> Errors)>? loading;
    private string? loadingName;
    private bool quitRequested;
    private bool quitHooksRan;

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
        Audio = new AudioMixer(this);
        Ui = new UiSystem(this);
        Gui = new Gui(this);
        Platform = new PlatformServices(this) { AdsOffline = options.AdsOffline, AdsFailureShare = options.AdsFailureShare };
        AppVersion = options.AppVersion ?? BuildInfo.Version;
        LoadsScenesInBackground = options.LoadScenesInBackground;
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

    // ----- objects -----

    /// <summary>Makes a new, active object (under <paramref name="parent"/>, or at the scene's roots).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = CreateDetached(name, parent);
        Lifecycle.RefreshActivation(o, wasActive: false);
        return o;
    }

    /// <summary>Makes an object without any lifecycle call: the scene builder awakens whole trees at once.</summary>
    internal SceneObject CreateDetached(string name, Transform? parent)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            o.Transform.AttachInitialParent(parent);
            if (parent.Object.IsTemplate) o.IsTemplate = true;
        }
        else
        {
            roots.Add(o);
        }
        return o;
    }

    /// <summary>A model object for copies: never live, not among the scene's roots.</summary>
    internal SceneObject CreateTemplateRoot(string name) => new(this, name) { IsTemplate = true };

    internal void AddRoot(SceneObject o)
    {
        if (!o.IsTemplate && !roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <summary>Destroys an object and everything below it at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsTemplate) return;
        Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Removes one component at the end of this frame (the transform stands for its object).</summary>
    public void Destroy(Component? component)
    {
        if (component == null) return;
        Lifecycle.RequestDestroy(component);
    }

    /// <summary>
    /// Finds an active object by name, or by path when the text holds a '/' ("/Hunter/Camera" from the roots,
    /// "Hunter/Camera" likewise). Objects are searched in scene order, depth first.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var r in roots)
            {
                if (r.Name != first) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(path[(slash + 1)..]);
                if (t != null && t.Object.ActiveInHierarchy) return t.Object;
            }
            return null;
        }
        foreach (var r in roots)
        {
            var found = FindByName(r, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.Object, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object with the tag, in scene order.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        foreach (var r in roots) CollectTagged(r, tag, results);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.Children) CollectTagged(c.Object, tag, into);
    }

    /// <summary>Every live component of a type, in scene order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var r in roots)
        {
            if (r.ActiveInHierarchy) r.GetComponentsInChildren(results);
        }
    }

    /// <summary>The first live component of a type, in scene order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (!r.ActiveInHierarchy) continue;
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Copies <paramref name="original"/> (a template or an object built from scene data) at a position and
    /// rotation; the copy is named after the original with "(Clone)" and comes to life at once.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Content.Copy(original, position, rotation, parent);

    /// <summary>Copies an object at its own position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Content.Copy(original, null, null, parent);

    // ----- scenes and quitting -----

    /// <summary>Asks for the scene <paramref name="name"/>; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name) => pendingScene = name ?? "";

    /// <summary>True when a scene load waits for the end of the frame or is being read in the background.</summary>
    public bool SceneLoadPending => pendingScene != null || loading != null;

    /// <summary>Replaces the scene at once (hosts use this for the first scene). Returns false with the errors logged when it cannot be built.</summary>
    public bool LoadSceneNow(string name)
    {
        PreparedScene? built;
        if (ahead is { } a && a.Name == name)
        {
            ahead = null;
            // Read on a worker while the host did other things (opened its window): waits only for what is left.
            var (prepared, errors) = a.Reading.GetAwaiter().GetResult();
            foreach (var e in errors) Log.Error(e.ToString());
            if (prepared == null) Log.Error($"Scene '{name}' not loaded: {errors.Count} error{(errors.Count == 1 ? "" : "s")} in its data.");
            built = prepared;
        }
        else
        {
            built = Content.PrepareScene(name);
            // Only a scene that passed its check (budgets included) gets its textures made ahead, in parallel.
            if (built != null) Rendering.WarmTextures(name);
        }
        if (built == null) return false;
        ReplaceScene(name, built);
        return true;
    }

    /// <summary>Destroys the current scene (but what survives loads) and builds <paramref name="built"/> in its place.</summary>
    private void ReplaceScene(string name, PreparedScene built)
    {
        foreach (var r in roots.ToArray())
        {
            if (!r.SurvivesSceneLoad) Lifecycle.DestroyNow(r);
        }
        Lifecycle.CompactLists();
        TimedCalls.Compact();
        SceneName = name;
        Content.Build(built);
        // A behaviour may destroy its own object in its creation call (a second copy of a singleton):
        // that happens before the new scene's first start call.
        Lifecycle.FlushDestroys();
        SceneLoaded?.Invoke(name);
    }

    private (string Name, Task<(PreparedScene? Scene, IReadOnlyList<SceneDataError> Errors)> Reading)? ahead;

    /// <summary>
    /// Starts reading and checking a scene on a worker thread, for a <see cref="LoadSceneNow"/> of the same name later
    /// (a host opens its window meanwhile). Nothing of the world changes until that load.
    /// </summary>
    public void PrepareInBackground(string name)
    {
        var content = Content;
        var rendering = Rendering;
        var reading = Task.Run(() =>
        {
            var errors = content.CheckScene(name, out var prepared);
            // Made ahead only once the check (budgets included) has passed: textures in parallel with the rest.
            if (prepared != null)
            {
                AssetWarmer.Warm(content, prepared, () => rendering.WarmTextures(name));
                CodeWarmer.Warm(prepared);
            }
            return (prepared, errors);
        });
        ahead = (name, reading);
        // A window that will switch scenes in the background has the rest of the engine's code compiled meanwhile,
        // without holding up this first scene.
        if (LoadsScenesInBackground) reading.ContinueWith(static _ => CodeWarmer.WarmEngine(), TaskScheduler.Default);
    }

    /// <summary>Starts reading a scene on a worker thread; the current scene goes on until it is ready.</summary>
    private void StartLoading(string name)
    {
        loadingName = name;
        SceneLoadingFrames = 0;
        var content = Content;
        var rendering = Rendering;
        loading = Task.Run(() =>
        {
            var errors = content.CheckScene(name, out var prepared);
            // Made ahead only once the check (budgets included) has passed: textures in parallel with the rest.
            if (prepared != null)
            {
                AssetWarmer.Warm(content, prepared, () => rendering.WarmTextures(name));
                CodeWarmer.Warm(prepared);
                CodeWarmer.WarmEngine();
            }
            return (prepared, errors);
        });
    }

    /// <summary>At the end of a frame: builds the scene read in the background once it is ready.</summary>
    private void FinishLoading()
    {
        SceneLoadingFrames++;
        if (loading is not { IsCompleted: true } done) return;
        loading = null;
        string name = loadingName!;
        if (pendingScene == name) pendingScene = null;
        // Another scene was asked for meanwhile: that one is read next, this one is dropped.
        if (pendingScene != null) return;
        if (done.IsFaulted)
        {
            Log.Error($"Scene '{name}' not loaded: {done.Exception?.GetBaseException().Message}");
            return;
        }
        var (prepared, errors) = done.Result;
        foreach (var e in errors) Log.Error(e.ToString());
        if (prepared == null)
        {
            Log.Error($"Scene '{name}' not loaded: {errors.Count} error{(errors.Count == 1 ? "" : "s")} in its data.");
            return;
        }
        ReplaceScene(name, prepared);
    }

    /// <summary>Asks the application to end at the end of this frame; the quit hooks run first.</summary>
    public void RequestQuit() => quitRequested = true;

    // ----- the frame -----

    /// <summary>Runs one frame with the host's input sample (whose RealDelta is the real step).</summary>
    public void Frame(InputFrame sample)
    {
        if (quitHooksRan) return;

        // 1-2. Input and time. Overlays (ads, the share sheet) see the raw input first; one that holds the
        // scene still leaves it without game time and without calls for this frame.
        if (sample.WindowWidth > 0 && sample.WindowHeight > 0) Screen.SetWindowSize(sample.WindowWidth, sample.WindowHeight);
        Clock.BeginFrame(sample.RealDelta);
        Input.BeginFrame(sample, Clock.UnscaledDelta, Platform.BlocksInput);
        Platform.UpdateOverlays();
        bool suspended = Platform.SuspendsScene;
        if (suspended) Clock.HoldThisFrame();
        InputSampled?.Invoke();
        if (sample.FocusLost) FocusLost?.Invoke();
        if (sample.CloseRequested) RequestQuit();

        if (!suspended)
        {
            Ui.ProcessInput();

            // 3. Start calls.
            Lifecycle.RunStarts();

            // 4. Physics.
            RunPhysics();

            // 5. Frame ticks.
            var ticks = Lifecycle.Ticks;
            for (int i = 0; i < ticks.Count; i++)
            {
                var b = ticks[i];
                if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "frame tick", static x => x.OnTick());
            }

            // 6. Timed calls, then routines.
            TimedCalls.RunDue();
            Routines.ResumeDue();

            // 7. Animation (and particles, on the same step).
            Animation.Advance(Clock.Delta);
            Rendering.AdvanceParticles(Clock.Delta);

            // 8. Late ticks.
            var late = Lifecycle.LateTicks;
            for (int i = 0; i < late.Count; i++)
            {
                var b = late[i];
                if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "late frame tick", static x => x.OnLateTick());
            }
        }

        // 9. Drawing.
        Graphics.BeginFrame(this);
        Graphics.DrawScene(this);
        Graphics.DrawCanvas(this);
        if (!suspended) RunGuiPass();
        Graphics.DrawGui(this);
        Platform.RunOverlayPass();
        Graphics.DrawOverlays(this);
        Graphics.EndFrame(this);

        // 10. End of frame.
        if (!suspended) Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroys();
        if (loading != null)
        {
            FinishLoading();
        }
        else if (pendingScene != null)
        {
            string name = pendingScene;
            pendingScene = null;
            if (LoadsScenesInBackground) StartLoading(name);
            else LoadSceneNow(name);
        }
        Lifecycle.CompactLists();
        Audio.EndFrame(Clock.ClampStep(sample.RealDelta));
        if (quitRequested) RunQuitHooks();
    }

    private void RunPhysics()
    {
        physicsAccumulator += Clock.Delta;
        int steps = 0;
        const double step = Clock.PhysicsStep;
        while (physicsAccumulator >= step - 1e-7 && steps < Clock.MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            Clock.EnterPhysics();
            try
            {
                var list = Lifecycle.PhysicsTicks;
                for (int i = 0; i < list.Count; i++)
                {
                    var b = list[i];
                    if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "physics tick", static x => x.OnPhysicsTick());
                }
                Physics.Step(Clock.PhysicsStep);
            }
            finally
            {
                Clock.LeavePhysics();
            }
        }
        // A frame longer than the steps allow drops the rest rather than running slower and slower.
        if (steps == Clock.MaxPhysicsStepsPerFrame && physicsAccumulator >= step) physicsAccumulator = 0;
    }

    private void RunGuiPass()
    {
        Gui.BeginPass();
        try
        {
            var list = Lifecycle.Guis;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "GUI pass", static x => x.OnGui());
            }
        }
        finally
        {
            Gui.EndPass();
        }
    }

    /// <summary>Runs every quit hook once (the host also calls this when its window closes).</summary>
    public void RunQuitHooks()
    {
        if (quitHooksRan) return;
        quitHooksRan = true;
        var list = Lifecycle.Quits;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsDestroyed && b.Created) Guard.Run(b, "quit hook", static x => x.OnQuit());
        }
    }

    /// <summary>Dispatches a trigger entry to every live behaviour on <paramref name="target"/>.</summary>
    internal void SendTriggerEntry(SceneObject target, Collider other)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            if ((BehaviourHooks.For(b.GetType()) & HookSet.TriggerEntry) == 0) continue;
            try { b.OnTriggerEntry(other); }
            catch (Exception e) { Guard.Report(b, "trigger entry", e); }
            if (!target.ActiveInHierarchy) return;
        }
    }

    /// <summary>Dispatches a collision entry to every live behaviour on <paramref name="target"/>.</summary>
    internal void SendCollisionEntry(SceneObject target, Collision collision)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            if ((BehaviourHooks.For(b.GetType()) & HookSet.CollisionEntry) == 0) continue;
            try { b.OnCollisionEntry(collision); }
            catch (Exception e) { Guard.Report(b, "collision entry", e); }
            if (!target.ActiveInHierarchy) return;
        }
    }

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
