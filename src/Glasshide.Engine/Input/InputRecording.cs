using System.Numerics;
using System.Text;

namespace Glasshide.Engine.Input;

/// <summary>What a recording says about the run it came from.</summary>
public sealed record RecordingHeader(string Scene, ulong Seed, string Build);

/// <summary>
/// Writes every frame's input sample, time step included, to a file, so that a replay on the same build
/// reproduces the same game. Binary: a header, then one record per frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    internal const string Magic = "GLASSHIDE-INPUT";
    internal const int Version = 1;

    private readonly BinaryWriter writer;

    public InputRecorder(string path, RecordingHeader header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        writer = new BinaryWriter(new FileStream(path, FileMode.Create, FileAccess.Write), Encoding.UTF8);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(header.Scene);
        writer.Write(header.Seed);
        writer.Write(header.Build);
    }

    public int FramesWritten { get; private set; }

    public void Write(InputFrame f)
    {
        writer.Write(f.RealDelta);
        writer.Write(f.Pointer.X);
        writer.Write(f.Pointer.Y);
        writer.Write(f.WindowWidth);
        writer.Write(f.WindowHeight);
        var bits = f.KeyBits;
        byte mask = 0;
        for (int i = 0; i < bits.Length; i++)
        {
            if (bits[i] != 0) mask |= (byte)(1 << i);
        }
        writer.Write(mask);
        for (int i = 0; i < bits.Length; i++)
        {
            if (bits[i] != 0) writer.Write(bits[i]);
        }
        writer.Write((byte)f.TouchCount);
        for (int i = 0; i < f.TouchCount; i++)
        {
            writer.Write(f.TouchIds[i]);
            writer.Write(f.TouchPositions[i].X);
            writer.Write(f.TouchPositions[i].Y);
        }
        writer.Write(f.PadButtons);
        for (int i = 0; i < InputFrame.AxisCount; i++) writer.Write(f.PadAxes[i]);
        writer.Write((byte)((f.FocusLost ? 1 : 0) | (f.CloseRequested ? 2 : 0)));
        FramesWritten++;
    }

    public void Dispose() => writer.Dispose();
}

/// <summary>Reads a recording back, one frame sample at a time.</summary>
public sealed class InputReplay : IDisposable
{
    private readonly BinaryReader reader;

    public InputReplay(string path)
    {
        reader = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read), Encoding.UTF8);
        try
        {
            if (reader.ReadString() != InputRecorder.Magic) throw new InvalidDataException($"{path} is not an input recording.");
            int version = reader.ReadInt32();
            if (version != InputRecorder.Version) throw new InvalidDataException($"{path} is a recording of version {version}; this build reads version {InputRecorder.Version}.");
            Header = new RecordingHeader(reader.ReadString(), reader.ReadUInt64(), reader.ReadString());
        }
        catch (EndOfStreamException)
        {
            reader.Dispose();
            throw new InvalidDataException($"{path} is too short to be an input recording.");
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    public RecordingHeader Header { get; }

    /// <summary>Reads the next frame into <paramref name="into"/>; false at the end of the recording.</summary>
    public bool TryRead(InputFrame into)
    {
        if (reader.BaseStream.Position >= reader.BaseStream.Length) return false;
        try
        {
            into.Clear();
            into.RealDelta = reader.ReadDouble();
            into.Pointer = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            into.WindowWidth = reader.ReadInt32();
            into.WindowHeight = reader.ReadInt32();
            byte mask = reader.ReadByte();
            var bits = into.KeyBits;
            for (int i = 0; i < bits.Length; i++) bits[i] = (mask & (1 << i)) != 0 ? reader.ReadUInt64() : 0;
            int touches = reader.ReadByte();
            for (int i = 0; i < touches; i++)
            {
                int id = reader.ReadInt32();
                into.AddTouch(id, new Vector2(reader.ReadSingle(), reader.ReadSingle()));
            }
            into.PadButtons = reader.ReadUInt32();
            for (int i = 0; i < InputFrame.AxisCount; i++) into.PadAxes[i] = reader.ReadSingle();
            byte flags = reader.ReadByte();
            into.FocusLost = (flags & 1) != 0;
            into.CloseRequested = (flags & 2) != 0;
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    public void Dispose() => reader.Dispose();
}
