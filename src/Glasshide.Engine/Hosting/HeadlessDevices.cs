using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// The devices of a run without a window: a fixed step, input scripted by setting <see cref="Script"/> before
/// each frame, no pictures and no sound device (a WAV file can still take the sound).
/// </summary>
public sealed class HeadlessDevices : IHostDevices
{
    private readonly HashSet<Key> tapped = new();

    public HeadlessDevices(double step = 1.0 / 60.0) => Step = step;

    /// <summary>The real step of every frame in seconds.</summary>
    public double Step { get; set; }

    /// <summary>The input of the next frame. Held keys and touches stay until changed; focus loss, close and taps last one frame.</summary>
    public InputFrame Script { get; } = new();

    public IGraphicsDevice Graphics => NullGraphicsDevice.Instance;

    public IAudioSink AudioSink { get; } = new SilentAudioSink();

    public bool CanCapture => false;

    public int CapturesWritten => 0;

    public string? CaptureFailure { get; private set; }

    public bool Open(TextWriter errors) => true;

    public void Attach(World world) { }

    public void Sample(InputFrame frame, World world)
    {
        frame.CopyFrom(Script);
        frame.RealDelta = Step;
    }

    public void EndFrame(World world)
    {
        Script.FocusLost = false;
        Script.CloseRequested = false;
        if (tapped.Count == 0) return;
        foreach (var k in tapped) Script.SetKey(k, false);
        tapped.Clear();
    }

    /// <summary>Holds a key for exactly the next frame.</summary>
    public void Tap(Key key)
    {
        Script.SetKey(key, true);
        tapped.Add(key);
    }

    public void RequestCapture(long frame, Stream output) => CaptureFailure = "a run without a window draws no pictures";

    public void Dispose() { }
}
