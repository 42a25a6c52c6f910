using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Game;

namespace Glasshide.Window.Tests;

/// <summary>
/// Scripts a headless run of a scene and records its input, so the real program can replay the same frames in
/// a window and show them: the window and the headless host run the same world with the same seed and steps.
/// </summary>
internal sealed class Recording : IDisposable
{
    private readonly InputRecorder recorder;

    public Recording(string scene, ulong seed, string file, double step = 1.0 / 60.0)
    {
        File = file;
        recorder = new InputRecorder(file, new RecordingHeader(scene, seed, "window-tests"));
        Host = new HeadlessHost(new WorldOptions { Seed = seed, ComponentAssemblies = new[] { GameAssembly.Instance } }, step);
        Host.RecordTo(recorder);
        if (!Host.LoadScene(scene)) throw new InvalidOperationException($"scene '{scene}' did not load");
    }

    public string File { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>Frames recorded so far: the number of the last frame run.</summary>
    public long Frame => Host.Frames;

    /// <summary>The centre of a widget, as the pointer sees it (logical pixels from the bottom-left).</summary>
    public Vector2 CentreOf(string path) =>
        World.Content.FindByPath(path)?.GetComponent<Glasshide.Engine.UI.Widget>()?.Rect.Center
        ?? throw new InvalidOperationException($"no widget at {path}");

    public void Click(string path)
    {
        var at = CentreOf(path);
        Host.TouchAt(at);
        Host.RunFrames(2);
        Host.ClearTouches();
        Host.RunFrame();
    }

    public void Dispose()
    {
        recorder.Dispose();
        Host.Dispose();
    }
}
