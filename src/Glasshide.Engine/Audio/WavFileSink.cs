using System.Buffers.Binary;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Writes what the mixer plays to a WAV file (16-bit PCM, stereo), sample for sample, so a headless run can be
/// listened to and measured. The header is written and flushed at once, so a place that cannot take it fails
/// before the first frame; its sizes are filled in when the sink is disposed. A write that fails later stops
/// the file and leaves the reason in <see cref="Failure"/>: nothing here throws once the file is open.
/// </summary>
public sealed class WavFileSink : IAudioSink
{
    private const int HeaderBytes = 44;

    // The RIFF sizes are 32-bit: stop short of what they can describe rather than write a broken file.
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly Stream file;
    private byte[] scratch = new byte[8192];
    private long dataBytes;
    private bool disposed;

    /// <summary>Creates (or replaces) the file; throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public WavFileSink(string path, int sampleRate = AudioClip.DefaultSampleRate)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), sampleRate)
    {
    }

    /// <summary>Writes into an open stream, which the sink owns from now on; throws an <see cref="IOException"/> when the header cannot be written.</summary>
    public WavFileSink(Stream output, int sampleRate = AudioClip.DefaultSampleRate)
    {
        SampleRate = sampleRate;
        file = output;
        try
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            // A stream that cannot go back to fix the sizes (a pipe) says "as long as there is".
            WriteHeader(header, file.CanSeek ? 0 : MaxDataBytes);
            file.Write(header);
            file.Flush();
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / 4;

    /// <summary>Why the file stopped taking sound, once a write failed; null while it goes well.</summary>
    public string? Failure { get; private set; }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (disposed || Failure != null) return;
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
        try
        {
            file.Write(span);
            dataBytes += bytes;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            Failure = Hosting.OutputFile.Reason(e);
        }
    }

    /// <summary>Fills in the sizes and closes the file; a failure here is kept in <see cref="Failure"/>.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (Failure == null && file.CanSeek)
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                WriteHeader(header, dataBytes);
                file.Seek(0, SeekOrigin.Begin);
                file.Write(header);
            }
            if (file is FileStream fs) fs.Flush(flushToDisk: true);
            else file.Flush();
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            Failure ??= Hosting.OutputFile.Reason(e);
        }
        finally
        {
            try { file.Dispose(); }
            catch (IOException e) { Failure ??= Hosting.OutputFile.Reason(e); }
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
