using System.Buffers.Binary;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Writes what the mixer plays to a WAV file (16-bit PCM, stereo), sample for sample, so a headless run can be
/// listened to and measured. The sizes in the header are filled in when the sink is disposed.
/// </summary>
public sealed class WavFileSink : IAudioSink
{
    private const int HeaderBytes = 44;

    // The RIFF sizes are 32-bit: stop short of what they can describe rather than write a broken file.
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream file;
    private byte[] scratch = new byte[8192];
    private long dataBytes;
    private bool disposed;

    /// <summary>Creates (or replaces) the file; throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public WavFileSink(string path, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        SampleRate = sampleRate;
        Path = System.IO.Path.GetFullPath(path);
        file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        file.Write(header);
    }

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / 4;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int bytes = interleavedStereo.Length * 2;
        if (dataBytes + bytes > MaxDataBytes) return;
        if (scratch.Length < bytes) scratch = new byte[bytes];
        var span = scratch.AsSpan(0, bytes);
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            float x = interleavedStereo[i];
            int v = float.IsNaN(x) ? 0 : (int)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(i * 2, 2), (short)v);
        }
        file.Write(span);
        dataBytes += bytes;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            WriteHeader(header, dataBytes);
            file.Seek(0, SeekOrigin.Begin);
            file.Write(header);
            file.Flush(flushToDisk: true);
        }
        finally
        {
            file.Dispose();
        }
    }

    private void WriteHeader(Span<byte> h, long data)
    {
        const int channels = 2, bits = 16;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)data);
    }
}
