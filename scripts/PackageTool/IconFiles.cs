using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Glasshide.PackageTool;

/// <summary>
/// Writes the icon in the three forms the archives need: a PNG for the Linux desktop entry, an .ico for the Windows
/// program and an .icns for the macOS app bundle.
/// </summary>
internal static class IconFiles
{
    /// <summary>Windows picks from these; 256 is stored as PNG, the small ones as bitmaps, as Windows' own tools do.</summary>
    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>macOS icon types and their pixel sizes (the "@2x" ones are for sharp screens), all stored as PNG.</summary>
    private static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out var png)) pngs[size] = png = EncodePng(size, IconArt.Draw(size));
            return png;
        }
        File.WriteAllBytes(Path.Combine(folder, "glasshide.png"), Png(256));
        File.WriteAllBytes(Path.Combine(folder, "glasshide.ico"), Ico(Png));
        File.WriteAllBytes(Path.Combine(folder, "glasshide.icns"), Icns(Png));
    }

    public static byte[] EncodePng(int size, byte[] rgba)
    {
        var raw = new byte[(size * 4 + 1) * size];
        for (int y = 0; y < size; y++)
        {
            // Filter 0 ("none") on every row: plain and small enough for pictures of a few flat shapes.
            raw[y * (size * 4 + 1)] = 0;
            Array.Copy(rgba, y * size * 4, raw, y * (size * 4 + 1) + 1, size * 4);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.HashToUInt32(typed));
        s.Write(word);
    }

    private static byte[] Ico(Func<int, byte[]> png)
    {
        var images = IcoSizes.Select(size => size >= 256 ? png(size) : Dib(size, IconArt.Draw(size))).ToArray();
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);            // reserved
        w.Write((ushort)1);            // an icon, not a cursor
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size));   // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);          // no palette
            w.Write((byte)0);
            w.Write((ushort)1);        // colour planes
            w.Write((ushort)32);       // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>An icon bitmap: a header for twice the height (colour and mask), BGRA rows bottom-up, then the 1-bit mask.</summary>
    private static byte[] Dib(int size, byte[] rgba)
    {
        int maskStride = (size + 31) / 32 * 4;
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);                    // no compression
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (int y = size - 1; y >= 0; y--)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                w.Write(rgba[i + 2]);
                w.Write(rgba[i + 1]);
                w.Write(rgba[i]);
                w.Write(rgba[i + 3]);
            }
        }
        // The mask marks fully clear pixels, for programs that ignore the alpha channel.
        for (int y = size - 1; y >= 0; y--)
        {
            var row = new byte[maskStride];
            for (int x = 0; x < size; x++)
            {
                if (rgba[(y * size + x) * 4 + 3] == 0) row[x / 8] |= (byte)(0x80 >> (x % 8));
            }
            w.Write(row);
        }
        w.Flush();
        return s.ToArray();
    }

    private static byte[] Icns(Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in IcnsEntries)
        {
            var image = png(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, image.Length + 8);
            body.Write(word);
            body.Write(image);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, (int)body.Length + 8);
        file.Write(word);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
