using System.Buffers.Binary;

namespace Glasshide.PackageTool;

/// <summary>Reads just enough of a 64-bit Mach-O program's load commands for the macOS app bundle.</summary>
internal static class MachO
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint CodeSignatureCommand = 0x1D;
    private const uint VersionMinCommand = 0x24;
    private const uint BuildVersionCommand = 0x32;

    /// <summary>macOS on Apple silicon refuses to start a program without a signature, even an ad-hoc one.</summary>
    public static bool HasCodeSignature(byte[] file)
    {
        foreach (var (command, _) in Commands(file))
        {
            if (command == CodeSignatureCommand) return true;
        }
        return false;
    }

    /// <summary>The oldest macOS the file was built for (12.0), or null when it does not say.</summary>
    public static Version? MinimumSystem(byte[] file)
    {
        foreach (var (command, at) in Commands(file))
        {
            // A build version command keeps the minimum after its platform; the older command keeps it first.
            int field = command == BuildVersionCommand ? at + 12 : command == VersionMinCommand ? at + 8 : -1;
            if (field < 0 || field + 4 > file.Length) continue;
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(field));
            return new Version((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
        }
        return null;
    }

    private static IEnumerable<(uint Command, int At)> Commands(byte[] file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64) yield break;
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < count && at + 8 <= file.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            yield return (command, at);
            if (size < 8 || size > file.Length - at) yield break;
            at += (int)size;
        }
    }
}
