using Glasshide.Engine.Data;

namespace Glasshide.Engine.Core;

// Scene loads: at once, at the end of a frame, or read on a worker thread while the current scene runs.
public sealed partial class World
{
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
        Lifecycle.PrepareDormantScene(roots);
        SceneLoaded?.Invoke(name);
        // What the load made and dropped (parsed data, recipes' buffers, copies on their way to the GPU) is garbage
        // now; collected here in one pause, its room goes back to the system instead of staying with the heap.
        if (compactAfterLoad) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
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
}
