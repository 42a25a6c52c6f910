using System.Diagnostics;

namespace Glasshide.Engine.Core;

/// <summary>The parts of a frame that <see cref="FrameTimings"/> tells apart, in the order the frame runs them.</summary>
internal enum FramePart
{
    InputAndTime,
    Starts,
    PhysicsTicks,
    BodiesFollow,
    PhysicsSolve,
    BodiesWriteBack,
    Triggers,
    ContactEntries,
    FrameTicks,
    TimedCallsAndRoutines,
    Animation,
    LateTicks,
    Drawing,
    Gui,
    EndOfFrame,
    Audio,
}

/// <summary>
/// Time spent and bytes allocated in each part of the frame, summed over frames, for profiling. Off unless a world is
/// given one; when on, each mark charges what happened since the previous mark to the part just finished.
/// </summary>
internal sealed class FrameTimings
{
    public static readonly int PartCount = Enum.GetValues<FramePart>().Length;

    private readonly long[] ticks = new long[PartCount];
    private readonly long[] bytes = new long[PartCount];
    private long last, lastBytes;

    /// <summary>Frames begun since the last reset.</summary>
    public int Frames { get; private set; }

    public void BeginFrame()
    {
        Frames++;
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        last = Stopwatch.GetTimestamp();
    }

    public void Mark(FramePart finished)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)finished] += now - last;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bytes[(int)finished] += allocated - lastBytes;
        lastBytes = allocated;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Mean microseconds per frame spent in <paramref name="part"/>.</summary>
    public double MeanMicroseconds(FramePart part) => Frames == 0 ? 0 : ticks[(int)part] * 1e6 / Stopwatch.Frequency / Frames;

    /// <summary>Bytes allocated in <paramref name="part"/> since the last reset.</summary>
    public long Bytes(FramePart part) => bytes[(int)part];

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        Frames = 0;
    }
}
