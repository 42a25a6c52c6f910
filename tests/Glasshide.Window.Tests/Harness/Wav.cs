using System.Buffers.Binary;
using System.Globalization;

namespace Glasshide.Window.Tests.Harness;

/// <summary>Reads back a WAV file the program wrote: its header must describe what the file holds, and sox must read it.</summary>
internal static class Wav
{
    /// <summary>The length in seconds as sox reads it, or a problem: a header whose sizes do not match the file, or a file sox refuses.</summary>
    public static (double Seconds, string? Problem) Duration(string path)
    {
        if (!File.Exists(path)) return (0, $"no file {path}");
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44) return (0, $"{bytes.Length} bytes is no WAV file");
        long riff = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)), data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        if (data != bytes.Length - 44 || riff != bytes.Length - 8) return (0, $"the header says {data} bytes of sound, the file holds {bytes.Length - 44}");
        var soxi = Tools.Find("soxi") ?? Tools.Find("sox");
        if (soxi == null) return (data / 4.0 / 44100.0, null);
        var r = Path.GetFileName(soxi) == "soxi"
            ? Tools.Run("", soxi, new[] { "-D", path })
            : Tools.Run("", soxi, new[] { "--info", "-D", path });
        if (r.Exit != 0) return (0, "sox cannot read it: " + r.Errors);
        return (double.Parse(r.Output.Trim(), CultureInfo.InvariantCulture), null);
    }
}
