using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// The frame loop of every host: takes each frame's input from the devices or a replay, records it, applies
/// the volume keys, runs the world's frame, lets the devices show and sound it, and ends the run on a frame
/// limit, the last asked-for picture, the end of a replay, a failed output or the world's quit. Ending always
/// goes through <see cref="Finish"/>, the one quit path: the quit hooks run once and the recording is completed.
/// </summary>
public sealed class HostLoop
{
    private readonly InputFrame frame = new();
    private readonly InputFrame live = new();
    private readonly VolumeKeys volume = new();
    private int captures;
    private volatile bool quitAsked;
    private bool finished;

    public HostLoop(World world, IHostDevices devices)
    {
        World = world;
        Devices = devices;
    }

    public World World { get; }

    public IHostDevices Devices { get; }

    /// <summary>Feeds the frames of a recording instead of the devices' input.</summary>
    public InputReplay? Replay { get; set; }

    /// <summary>Writes every frame's input.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>A WAV file the mixer writes into, watched for a failed write.</summary>
    public WavFileSink? AudioFile { get; set; }

    /// <summary>The run ends after this many frames.</summary>
    public long FrameLimit { get; set; } = long.MaxValue;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>True once a replay has run out of recorded frames.</summary>
    public bool ReplayEnded { get; private set; }

    /// <summary>True once every asked-for picture is written.</summary>
    public bool CapturesDone => captures > 0 && Devices.CapturesWritten >= captures;

    /// <summary>Why the run ended early: an output that failed (the recording, the WAV file, a picture).</summary>
    public string? Failure { get; private set; }

    /// <summary>True once no further frame will run.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Asks for the picture of frame <paramref name="frameNumber"/> (counting from 1) as PNG into <paramref name="output"/>; the run ends once all are written.</summary>
    public void RequestCapture(long frameNumber, Stream output)
    {
        Devices.RequestCapture(frameNumber, output);
        captures++;
    }

    /// <summary>From any thread (a signal handler): the next frame ends the run through the quit path, as the close button does.</summary>
    public void RequestQuit() => quitAsked = true;

    /// <summary>Runs one frame; false (and no frame) once the run is over.</summary>
    public bool RunFrame()
    {
        if (IsOver || World.HasQuit || Frames >= FrameLimit)
        {
            IsOver = true;
            return false;
        }

        if (Replay != null)
        {
            Devices.Sample(live, World);
            if (!Replay.TryRead(frame))
            {
                ReplayEnded = true;
                IsOver = true;
                return false;
            }
            frame.CloseRequested |= live.CloseRequested;
        }
        else
        {
            Devices.Sample(frame, World);
        }
        if (quitAsked) frame.CloseRequested = true;

        Recorder?.Write(frame);
        volume.Apply(frame, World.Options);
        World.Frame(frame);
        Frames++;
        Devices.EndFrame(World);

        Failure ??= Recorder?.Failure is { } r ? $"the recording stopped: {r}"
            : AudioFile?.Failure is { } a ? $"the sound file stopped: {a}"
            : Devices.CaptureFailure is { } c ? $"the screenshot was not written: {c}"
            : null;
        if (Failure != null || World.HasQuit || CapturesDone || Frames >= FrameLimit) IsOver = true;
        return true;
    }

    /// <summary>Runs frames until the run is over.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>
    /// The quit path, once: the quit hooks run (when the world has not quit by itself) and the recording gets its
    /// end mark. The owner then disposes the world, which completes the sound file.
    /// </summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        IsOver = true;
        if (!World.HasQuit) World.RunQuitHooks();
        if (Recorder != null && !Recorder.Complete()) Failure ??= $"the recording stopped: {Recorder.Failure}";
    }
}
