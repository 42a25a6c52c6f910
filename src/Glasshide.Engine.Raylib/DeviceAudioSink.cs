using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Raylib_cs;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Plays the mixer's output on the sound device through a Raylib-cs audio stream. The mixer's blocks go into a
/// ring buffer that never blocks the game thread; <see cref="Pump"/> moves them to the device on the window
/// thread. Without a device the sink says so in one log line and takes sound silently.
/// </summary>
/// <remarks>
/// Threads: <see cref="Open"/>, <see cref="Pump"/> and <see cref="Dispose"/> call Raylib and belong on the
/// window thread; <see cref="Write"/> may come from any one thread.
/// </remarks>
public sealed class DeviceAudioSink : IAudioSink
{
    // One device sub-buffer: about 23 ms, so two of them keep the device fed between 60 Hz frames.
    private const int ChunkFrames = 1024;

    // Room for about a third of a second; a longer stall drops the newest sound rather than wait.
    private const int RingFrames = 16384;

    // More than this waiting means the game ran ahead (after a stall): the oldest is dropped so sound stays in time.
    private const int MostQueued = 4 * ChunkFrames;

    private readonly Log log;
    private readonly float[] ring = new float[RingFrames * 2];
    private readonly float[] chunk = new float[ChunkFrames * 2];
    private long written;
    private long read;
    private long dropped;
    private AudioStream stream;
    private volatile bool open;
    private bool ownsDevice;
    private bool primed;

    public DeviceAudioSink(Log log, int sampleRate = AudioClip.DefaultSampleRate)
    {
        this.log = log;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>True once <see cref="Open"/> found a device and its stream plays.</summary>
    public bool IsOpen => open;

    /// <summary>Frames handed to the device so far.</summary>
    public long FramesPlayed => Volatile.Read(ref read);

    /// <summary>Frames lost to a full ring or skipped to catch up after a stall.</summary>
    public long FramesDropped => Interlocked.Read(ref dropped);

    /// <summary>On the window thread, once: opens the sound device (if no one has) and starts the stream. False when there is no device.</summary>
    public bool Open()
    {
        if (open) return true;
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.InitAudioDevice();
                ownsDevice = Raylib_cs.Raylib.IsAudioDeviceReady();
            }
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                log.Warn("Audio: no sound device is ready; play goes on without sound.");
                return false;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                log.Warn("Audio: the sound device gave no stream; play goes on without sound.");
                CloseDevice();
                return false;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            open = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"Audio: the sound library cannot be loaded ({e.Message}); play goes on without sound.");
            return false;
        }
    }

    /// <summary>At the end of a frame (game thread): queues the block; never waits, drops what does not fit.</summary>
    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (!open) return;
        int frames = interleavedStereo.Length / 2;
        long w = written;
        int free = RingFrames - (int)(w - Volatile.Read(ref read));
        if (frames > free)
        {
            Interlocked.Add(ref dropped, frames - free);
            frames = free;
        }
        int at = (int)(w % RingFrames);
        int first = Math.Min(frames, RingFrames - at);
        interleavedStereo[..(first * 2)].CopyTo(ring.AsSpan(at * 2));
        interleavedStereo.Slice(first * 2, (frames - first) * 2).CopyTo(ring);
        Volatile.Write(ref written, w + frames);
    }

    /// <summary>Once per frame on the window thread: refills every device buffer that has played out.</summary>
    public unsafe void Pump()
    {
        if (!open) return;
        long w = Volatile.Read(ref written);
        long r = read;
        if (w - r > MostQueued)
        {
            long skip = w - r - 2 * ChunkFrames;
            Interlocked.Add(ref dropped, skip);
            r += skip;
        }
        // Start only with two buffers' worth waiting, so the first frames do not run dry.
        if (!primed && w - r < 2 * ChunkFrames)
        {
            Volatile.Write(ref read, r);
            return;
        }
        primed = true;
        while (w - r >= ChunkFrames && Raylib_cs.Raylib.IsAudioStreamProcessed(stream))
        {
            int at = (int)(r % RingFrames);
            int first = Math.Min(ChunkFrames, RingFrames - at);
            ring.AsSpan(at * 2, first * 2).CopyTo(chunk);
            ring.AsSpan(0, (ChunkFrames - first) * 2).CopyTo(chunk.AsSpan(first * 2));
            fixed (float* p = chunk) Raylib_cs.Raylib.UpdateAudioStream(stream, p, ChunkFrames);
            r += ChunkFrames;
        }
        Volatile.Write(ref read, r);
    }

    /// <summary>On the window thread: stops the stream and closes the device if this sink opened it.</summary>
    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
        }
        CloseDevice();
    }

    private void CloseDevice()
    {
        if (!ownsDevice) return;
        ownsDevice = false;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
