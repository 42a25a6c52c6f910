using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// Runs a world with no window and no audio device at a fixed step (default 1/60 s), through the same
/// <see cref="HostLoop"/> as the window. Tests and headless runs script its input by setting <see cref="Input"/>
/// before each frame; a replay feeds recorded frames instead.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HeadlessDevices devices;
    private readonly HostLoop loop;

    public HeadlessHost(WorldOptions? options = null, double step = 1.0 / 60.0)
    {
        devices = new HeadlessDevices(step);
        World = new World(options);
        loop = new HostLoop(World, devices);
    }

    public World World { get; }

    /// <summary>The loop that runs the frames (frame limit, replay, recording, the quit path).</summary>
    public HostLoop Loop => loop;

    /// <summary>The real step of every frame in seconds.</summary>
    public double Step
    {
        get => devices.Step;
        set => devices.Step = value;
    }

    /// <summary>The input of the next frame. Held keys and touches stay until changed.</summary>
    public InputFrame Input => devices.Script;

    /// <summary>Frames run so far.</summary>
    public long Frames => loop.Frames;

    /// <summary>True once a replay has run out of recorded frames.</summary>
    public bool ReplayEnded => loop.ReplayEnded;

    /// <summary>Feeds the frames of a recording instead of <see cref="Input"/>.</summary>
    public void UseReplay(InputReplay r) => loop.Replay = r;

    /// <summary>Writes every frame's input to a recording.</summary>
    public void RecordTo(InputRecorder r) => loop.Recorder = r;

    public bool LoadScene(string name) => World.LoadSceneNow(name);

    /// <summary>Runs one frame; false (and no frame) once the run is over (a replay ran out, the world quit).</summary>
    public bool RunFrame() => loop.RunFrame();

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !World.HasQuit; i++)
        {
            if (!RunFrame()) return;
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame); when it has not within
    /// <paramref name="maxFrames"/>, or the world quit first, throws a <see cref="TimeoutException"/> that says what it
    /// was <paramref name="waitingFor"/> ("waited 600 frames for: the lose panel to show").
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string waitingFor)
    {
        if (RunWhileNot(condition, maxFrames, out int ran)) return;
        throw new TimeoutException(World.HasQuit
            ? $"the world quit after {ran} frames while waiting for: {waitingFor}"
            : $"waited {ran} frames for: {waitingFor}");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool TryRunUntil(Func<bool> condition, int maxFrames) => RunWhileNot(condition, maxFrames, out _);

    private bool RunWhileNot(Func<bool> condition, int maxFrames, out int ran)
    {
        for (ran = 0; ran < maxFrames; ran++)
        {
            if (condition()) return true;
            if (World.HasQuit || !RunFrame()) return false;
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / Step - 1e-9));

    /// <summary>Holds a key down from the next frame on.</summary>
    public void Hold(Key key) => Input.SetKey(key, true);

    public void Release(Key key) => Input.SetKey(key, false);

    /// <summary>Holds a key for exactly the next frame.</summary>
    public void Tap(Key key) => devices.Tap(key);

    /// <summary>Moves the pointer (logical pixels, bottom-left origin).</summary>
    public void PointAt(Vector2 position) => Input.Pointer = position;

    /// <summary>Puts one finger down at <paramref name="position"/> for the next frames (replacing any others).</summary>
    public void TouchAt(Vector2 position, int id = 0)
    {
        ClearTouches();
        Input.AddTouch(id, position);
        Input.Pointer = position;
    }

    public void ClearTouches()
    {
        var frame = Input;
        var keepPointer = frame.Pointer;
        var keys = new bool[512];
        for (int k = 1; k < 512; k++) keys[k] = frame.IsKeyHeld((Key)k);
        var pad = frame.PadButtons;
        var axes = (float[])frame.PadAxes.Clone();
        frame.Clear();
        for (int k = 1; k < 512; k++) if (keys[k]) frame.SetKey((Key)k, true);
        frame.PadButtons = pad;
        Array.Copy(axes, frame.PadAxes, axes.Length);
        frame.Pointer = keepPointer;
    }

    public void Dispose()
    {
        loop.Recorder?.Dispose();
        loop.Replay?.Dispose();
        World.Dispose();
    }
}
