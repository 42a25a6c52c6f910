using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// Runs a world with no window and no audio device at a fixed step (default 1/60 s). Tests and headless runs
/// script its input by setting <see cref="Input"/> before each frame; a replay feeds recorded frames instead.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly InputFrame frame = new();
    private InputReplay? replay;
    private InputRecorder? recorder;
    private readonly HashSet<Key> tapped = new();

    public HeadlessHost(WorldOptions? options = null, double step = 1.0 / 60.0)
    {
        World = new World(options);
        Step = step;
    }

    public World World { get; }

    /// <summary>The real step of every frame in seconds.</summary>
    public double Step { get; set; }

    /// <summary>The input of the next frame. Held keys and touches stay until changed.</summary>
    public InputFrame Input => frame;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>True once a replay has run out of recorded frames.</summary>
    public bool ReplayEnded { get; private set; }

    /// <summary>Feeds the frames of a recording instead of <see cref="Input"/>.</summary>
    public void UseReplay(InputReplay r) => replay = r;

    /// <summary>Writes every frame's input to a recording.</summary>
    public void RecordTo(InputRecorder r) => recorder = r;

    public bool LoadScene(string name) => World.LoadSceneNow(name);

    /// <summary>Runs one frame; false (and no frame) once a replay has run out.</summary>
    public bool RunFrame()
    {
        if (replay != null)
        {
            if (ReplayEnded || !replay.TryRead(frame))
            {
                ReplayEnded = true;
                return false;
            }
        }
        else
        {
            frame.RealDelta = Step;
        }
        recorder?.Write(frame);
        World.Frame(frame);
        Frames++;
        frame.FocusLost = false;
        frame.CloseRequested = false;
        if (tapped.Count > 0)
        {
            foreach (var k in tapped) frame.SetKey(k, false);
            tapped.Clear();
        }
        return true;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !World.HasQuit; i++)
        {
            if (!RunFrame()) return;
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (World.HasQuit || !RunFrame()) return false;
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / Step - 1e-9));

    /// <summary>Holds a key down from the next frame on.</summary>
    public void Hold(Key key) => frame.SetKey(key, true);

    public void Release(Key key) => frame.SetKey(key, false);

    /// <summary>Holds a key for exactly the next frame.</summary>
    public void Tap(Key key)
    {
        frame.SetKey(key, true);
        tapped.Add(key);
    }

    /// <summary>Moves the pointer (logical pixels, bottom-left origin).</summary>
    public void PointAt(Vector2 position) => frame.Pointer = position;

    /// <summary>Puts one finger down at <paramref name="position"/> for the next frames (replacing any others).</summary>
    public void TouchAt(Vector2 position, int id = 0)
    {
        ClearTouches();
        frame.AddTouch(id, position);
        frame.Pointer = position;
    }

    public void ClearTouches()
    {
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
        recorder?.Dispose();
        replay?.Dispose();
        World.Dispose();
    }
}
