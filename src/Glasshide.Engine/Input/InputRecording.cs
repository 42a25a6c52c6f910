using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Text;

namespace Glasshide.Engine.Input;

/// <summary>
/// What a recording says about the run it came from: the scene, the seed, the build, the ad mode and the player's
/// controls as <see cref="InputState.ControlsText"/> gives them (null in a recording from before they were kept:
/// such a run had the default controls).
/// </summary>
public sealed record RecordingHeader(string Scene, ulong Seed, string Build, bool AdsOffline = false, string? Controls = null)
{
    /// <summary>The controls of a run that kept none in its recording: the default keys, no sensitivity change.</summary>
    public const string DefaultControls = "A,D,Space,R,P;1;1;0";
}

/// <summary>
/// The layout of an input recording: a magic line and a version, the header as one checked block, one checked
/// record per frame (its real step and everything sampled), and an end mark with the number of frames. Every
/// block carries its own CRC-32, so a flipped bit, a cut-short file or another kind of file is named as such.
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "GLASSHIDE-INPUT\n"u8;

    public const ushort Version = 2;

    public const byte FrameTag = (byte)'F';

    public const byte EndTag = (byte)'E';

    /// <summary>Longest name a header holds, in bytes of UTF-8.</summary>
    public const int MaxName = 255;

    /// <summary>Longest header: three names, the seed and the flags.</summary>
    public const int MaxHeader = 3 * MaxName + 16;

    /// <summary>Longest frame record: a full sample with every key block and every touch fits well inside.</summary>
    public const int MaxPayload = 1024;

    /// <summary>Largest recording read: some days of play at 60 frames a second.</summary>
    public const long MaxBytes = 1L << 30;

    public static uint Checksum(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(data);
}

/// <summary>
/// Writes every frame's input sample, time step included, so that a replay on the same build reproduces the
/// same game. The header is written (and flushed) at once, so a file that cannot take it fails before the first
/// frame; <see cref="Complete"/> writes the end mark. A write that fails later stops the recording and leaves
/// the reason in <see cref="Failure"/>; it never throws out of <see cref="Write"/>.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Stream stream;
    private readonly byte[] record = new byte[RecordingFormat.MaxPayload + 7];
    private bool completed;

    /// <summary>Creates (or replaces) <paramref name="path"/>; throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public InputRecorder(string path, RecordingHeader header)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), header)
    {
    }

    /// <summary>Records into an open stream, which the recorder owns from now on; throws an <see cref="IOException"/> when the header cannot be written.</summary>
    public InputRecorder(Stream output, RecordingHeader header)
    {
        stream = output;
        try
        {
            var head = new byte[RecordingFormat.MaxHeader];
            int n = 0;
            n += WriteName(head.AsSpan(n), header.Scene);
            BinaryPrimitives.WriteUInt64LittleEndian(head.AsSpan(n), header.Seed);
            n += 8;
            n += WriteName(head.AsSpan(n), header.Build);
            head[n++] = (byte)(header.AdsOffline ? 1 : 0);
            if (header.Controls != null) n += WriteName(head.AsSpan(n), header.Controls);

            stream.Write(RecordingFormat.Magic);
            Span<byte> small = stackalloc byte[4];
            BinaryPrimitives.WriteUInt16LittleEndian(small, RecordingFormat.Version);
            BinaryPrimitives.WriteUInt16LittleEndian(small[2..], (ushort)n);
            stream.Write(small);
            stream.Write(head, 0, n);
            BinaryPrimitives.WriteUInt32LittleEndian(small, RecordingFormat.Checksum(head.AsSpan(0, n)));
            stream.Write(small);
            stream.Flush();
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public int FramesWritten { get; private set; }

    /// <summary>Why the recording stopped, when a write failed; null while it goes well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Adds one frame's sample; after a failure it does nothing.</summary>
    public void Write(InputFrame f)
    {
        if (Failure != null || completed) return;
        var p = record.AsSpan(3);
        int n = 0;
        BinaryPrimitives.WriteDoubleLittleEndian(p[n..], f.RealDelta); n += 8;
        BinaryPrimitives.WriteSingleLittleEndian(p[n..], f.Pointer.X); n += 4;
        BinaryPrimitives.WriteSingleLittleEndian(p[n..], f.Pointer.Y); n += 4;
        BinaryPrimitives.WriteInt32LittleEndian(p[n..], f.WindowWidth); n += 4;
        BinaryPrimitives.WriteInt32LittleEndian(p[n..], f.WindowHeight); n += 4;
        var bits = f.KeyBits;
        byte mask = 0;
        for (int i = 0; i < bits.Length; i++)
        {
            if (bits[i] != 0) mask |= (byte)(1 << i);
        }
        p[n++] = mask;
        for (int i = 0; i < bits.Length; i++)
        {
            if (bits[i] == 0) continue;
            BinaryPrimitives.WriteUInt64LittleEndian(p[n..], bits[i]);
            n += 8;
        }
        p[n++] = (byte)f.TouchCount;
        for (int i = 0; i < f.TouchCount; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(p[n..], f.TouchIds[i]); n += 4;
            BinaryPrimitives.WriteSingleLittleEndian(p[n..], f.TouchPositions[i].X); n += 4;
            BinaryPrimitives.WriteSingleLittleEndian(p[n..], f.TouchPositions[i].Y); n += 4;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(p[n..], f.PadButtons); n += 4;
        for (int i = 0; i < InputFrame.AxisCount; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(p[n..], f.PadAxes[i]);
            n += 4;
        }
        p[n++] = (byte)((f.FocusLost ? 1 : 0) | (f.CloseRequested ? 2 : 0));

        record[0] = RecordingFormat.FrameTag;
        BinaryPrimitives.WriteUInt16LittleEndian(record.AsSpan(1), (ushort)n);
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(3 + n), RecordingFormat.Checksum(p[..n]));
        try
        {
            stream.Write(record, 0, n + 7);
            FramesWritten++;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            Failure = Hosting.OutputFile.Reason(e);
        }
    }

    /// <summary>Writes the end mark and flushes the file to its disk; false (with <see cref="Failure"/> set) when that fails.</summary>
    public bool Complete()
    {
        if (completed) return Failure == null;
        completed = true;
        if (Failure != null) return false;
        try
        {
            Span<byte> end = stackalloc byte[13];
            end[0] = RecordingFormat.EndTag;
            BinaryPrimitives.WriteUInt64LittleEndian(end[1..], (ulong)FramesWritten);
            BinaryPrimitives.WriteUInt32LittleEndian(end[9..], RecordingFormat.Checksum(end[1..9]));
            stream.Write(end);
            if (stream is FileStream fs) fs.Flush(flushToDisk: true);
            else stream.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            Failure = Hosting.OutputFile.Reason(e);
            return false;
        }
    }

    /// <summary>Completes the recording (if no one did) and closes it.</summary>
    public void Dispose()
    {
        Complete();
        try { stream.Dispose(); }
        catch (IOException e) { Failure ??= Hosting.OutputFile.Reason(e); }
    }

    private static int WriteName(Span<byte> into, string name)
    {
        int length = Encoding.UTF8.GetByteCount(name);
        if (length > RecordingFormat.MaxName) throw new ArgumentException($"'{name}' is too long for a recording's header");
        into[0] = (byte)length;
        Encoding.UTF8.GetBytes(name, into[1..]);
        return length + 1;
    }
}

/// <summary>
/// Reads a recording back, one frame sample at a time. The whole file is checked when it is opened (magic,
/// version, every block's checksum, every value, the end mark), so a damaged, cut-short or foreign file is
/// refused before anything runs, with an <see cref="InvalidDataException"/> that says what is wrong.
/// </summary>
public sealed class InputReplay : IDisposable
{
    private readonly Stream stream;
    private readonly string name;
    private readonly long firstFrame;
    private readonly byte[] buffer = new byte[RecordingFormat.MaxPayload + 4];
    private long read;

    /// <summary>Opens and checks <paramref name="path"/>; throws <see cref="InvalidDataException"/>, <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public InputReplay(string path)
        : this(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), path)
    {
    }

    /// <summary>Checks and replays an open, seekable stream, which the replay owns from now on; <paramref name="name"/> names it in messages.</summary>
    public InputReplay(Stream input, string name)
    {
        stream = input;
        this.name = name;
        try
        {
            if (!stream.CanSeek) throw new InvalidDataException($"{name}: a recording must be a regular file");
            if (stream.Length > RecordingFormat.MaxBytes) throw new InvalidDataException($"{name}: {stream.Length} bytes are too many for an input recording");
            Header = ReadHeader();
            firstFrame = stream.Position;
            FrameCount = CheckFrames();
            stream.Position = firstFrame;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public RecordingHeader Header { get; }

    /// <summary>Frames in the recording.</summary>
    public long FrameCount { get; }

    /// <summary>Reads the next frame into <paramref name="into"/>; false at the end of the recording.</summary>
    public bool TryRead(InputFrame into)
    {
        if (read >= FrameCount) return false;
        int length = NextFrame(read + 1);
        if (length < 0) throw new InvalidDataException($"{name}: frame {read + 1} is missing");
        Decode(buffer.AsSpan(0, length), into, read + 1);
        read++;
        return true;
    }

    public void Dispose() => stream.Dispose();

    private RecordingHeader ReadHeader()
    {
        var magic = RecordingFormat.Magic;
        Span<byte> start = stackalloc byte[magic.Length + 4];
        if (ReadSome(start) < start.Length || !start[..magic.Length].SequenceEqual(magic))
            throw new InvalidDataException($"{name}: not an input recording");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(start[magic.Length..]);
        if (version != RecordingFormat.Version)
            throw new InvalidDataException($"{name}: an input recording of version {version}; this build reads version {RecordingFormat.Version}");
        int length = BinaryPrimitives.ReadUInt16LittleEndian(start[(magic.Length + 2)..]);
        if (length > RecordingFormat.MaxHeader) throw new InvalidDataException($"{name}: the recording's header is damaged (too long)");
        var head = new byte[length + 4];
        if (ReadSome(head) < head.Length) throw new InvalidDataException($"{name}: the recording is cut short inside its header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(length)) != RecordingFormat.Checksum(head.AsSpan(0, length)))
            throw new InvalidDataException($"{name}: the recording's header is damaged (its checksum does not match)");
        try
        {
            int at = 0;
            string scene = ReadName(head, ref at);
            ulong seed = BinaryPrimitives.ReadUInt64LittleEndian(head.AsSpan(at));
            at += 8;
            string build = ReadName(head, ref at);
            byte flags = head[at++];
            string? controls = at < length ? ReadName(head, ref at) : null;
            if (at != length || flags > 1 || scene.Length == 0) throw new InvalidDataException();
            return new RecordingHeader(scene, seed, build, flags == 1, controls);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidDataException or DecoderFallbackException)
        {
            throw new InvalidDataException($"{name}: the recording's header is malformed");
        }
    }

    private static string ReadName(byte[] head, ref int at)
    {
        int n = head[at++];
        var s = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(head, at, n);
        at += n;
        return s;
    }

    private long CheckFrames()
    {
        var probe = new InputFrame();
        long frames = 0;
        Span<byte> tag = stackalloc byte[1];
        Span<byte> end = stackalloc byte[12];
        while (true)
        {
            if (ReadSome(tag) == 0)
                throw new InvalidDataException($"{name}: the recording is cut short after frame {frames} (it has no end mark: the run that made it did not finish)");
            if (tag[0] == RecordingFormat.EndTag)
            {
                if (ReadSome(end) < end.Length) throw new InvalidDataException($"{name}: the recording is cut short inside its end mark");
                if (BinaryPrimitives.ReadUInt32LittleEndian(end[8..]) != RecordingFormat.Checksum(end[..8]))
                    throw new InvalidDataException($"{name}: the recording's end mark is damaged (its checksum does not match)");
                ulong count = BinaryPrimitives.ReadUInt64LittleEndian(end);
                if (count != (ulong)frames) throw new InvalidDataException($"{name}: the end mark counts {count} frames but the recording holds {frames}");
                if (stream.Position != stream.Length) throw new InvalidDataException($"{name}: there are {stream.Length - stream.Position} bytes after the recording's end mark");
                return frames;
            }
            stream.Position -= 1;
            int length = NextFrame(frames + 1);
            if (length < 0) throw new InvalidDataException($"{name}: frame {frames + 1} is damaged (unknown record)");
            Decode(buffer.AsSpan(0, length), probe, frames + 1);
            frames++;
        }
    }

    /// <summary>Reads and checks the next frame record into the buffer; its length, or -1 when the next byte starts no frame.</summary>
    private int NextFrame(long number)
    {
        Span<byte> head = stackalloc byte[3];
        int got = ReadSome(head);
        if (got == 0 || head[0] != RecordingFormat.FrameTag) return -1;
        if (got < 3) throw new InvalidDataException($"{name}: the recording is cut short inside frame {number}");
        int length = BinaryPrimitives.ReadUInt16LittleEndian(head[1..]);
        if (length > RecordingFormat.MaxPayload) throw new InvalidDataException($"{name}: frame {number} is damaged (it claims {length} bytes)");
        var span = buffer.AsSpan(0, length + 4);
        if (ReadSome(span) < span.Length) throw new InvalidDataException($"{name}: the recording is cut short inside frame {number}");
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[length..]) != RecordingFormat.Checksum(span[..length]))
            throw new InvalidDataException($"{name}: frame {number} is damaged (its checksum does not match)");
        return length;
    }

    private void Decode(ReadOnlySpan<byte> p, InputFrame into, long number)
    {
        int n = 0;
        try
        {
            into.Clear();
            into.RealDelta = BinaryPrimitives.ReadDoubleLittleEndian(p[n..]); n += 8;
            float px = BinaryPrimitives.ReadSingleLittleEndian(p[n..]); n += 4;
            float py = BinaryPrimitives.ReadSingleLittleEndian(p[n..]); n += 4;
            into.Pointer = new Vector2(px, py);
            into.WindowWidth = BinaryPrimitives.ReadInt32LittleEndian(p[n..]); n += 4;
            into.WindowHeight = BinaryPrimitives.ReadInt32LittleEndian(p[n..]); n += 4;
            byte mask = p[n++];
            var bits = into.KeyBits;
            for (int i = 0; i < bits.Length; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                bits[i] = BinaryPrimitives.ReadUInt64LittleEndian(p[n..]);
                n += 8;
            }
            int touches = p[n++];
            if (touches > InputFrame.MaxTouches) throw new InvalidDataException($"{touches} touches");
            for (int i = 0; i < touches; i++)
            {
                int id = BinaryPrimitives.ReadInt32LittleEndian(p[n..]); n += 4;
                float tx = BinaryPrimitives.ReadSingleLittleEndian(p[n..]); n += 4;
                float ty = BinaryPrimitives.ReadSingleLittleEndian(p[n..]); n += 4;
                into.AddTouch(id, new Vector2(tx, ty));
            }
            into.PadButtons = BinaryPrimitives.ReadUInt32LittleEndian(p[n..]); n += 4;
            for (int i = 0; i < InputFrame.AxisCount; i++)
            {
                into.PadAxes[i] = BinaryPrimitives.ReadSingleLittleEndian(p[n..]);
                n += 4;
            }
            byte flags = p[n++];
            if (flags > 3) throw new InvalidDataException($"flags {flags}");
            into.FocusLost = (flags & 1) != 0;
            into.CloseRequested = (flags & 2) != 0;
            if (n != p.Length) throw new InvalidDataException($"{p.Length - n} bytes left over");
            if (!Finite(into)) throw new InvalidDataException("a value that is not a finite number");
            if (into.WindowWidth < 0 || into.WindowHeight < 0) throw new InvalidDataException("a negative window size");
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: frame {number} is malformed (it ends early)");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(name, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{name}: frame {number} is malformed ({e.Message})");
        }
    }

    private static bool Finite(InputFrame f)
    {
        if (double.IsNaN(f.RealDelta) || !float.IsFinite(f.Pointer.X) || !float.IsFinite(f.Pointer.Y)) return false;
        for (int i = 0; i < f.TouchCount; i++)
        {
            if (!float.IsFinite(f.TouchPositions[i].X) || !float.IsFinite(f.TouchPositions[i].Y)) return false;
        }
        for (int i = 0; i < InputFrame.AxisCount; i++)
        {
            if (!float.IsFinite(f.PadAxes[i])) return false;
        }
        return true;
    }

    private int ReadSome(Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = stream.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
