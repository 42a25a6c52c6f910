/*
 * Decodes a PNG file into RGBA bytes and measures brightness over boxes of it, so that tests can
 * judge screenshots by numbers. Load is the only way to get an instance: it walks the chunks,
 * joins and inflates the image data, undoes the row filters and widens the result to four bytes
 * per pixel. The brightness methods then read the picture through Pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Glasshide.Window.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what the program's screenshots are), as RGBA bytes top row first.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// Leaves alpha out. The caller keeps x below Width: the index is bounded only by the whole
    /// array, so a larger x can land in a later row instead of failing.
    /// </summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, colorType = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so the
        // bodies are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                // Types 2 and 6 are RGB and RGBA; byte 12 is the interlace method, which must be 0
                // because the rows are read straight from top to bottom.
                if (depth != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA without interlacing is read here");
            }
            else if (type == "IDAT")
            {
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // Length, type and checksum take 4 bytes each, hence 12 on top of the body.
            pos += 12 + length;
        }
        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row is led by one filter byte: an RGB row 1280 pixels wide takes 3840 + 1 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // One Read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; 0 means the stream has ended.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException($"{path}: image data ends early");
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left come from bytes already decoded, so rows must go top
                // down and bytes left to right. The step back is a whole pixel, so red is
                // predicted from red; neighbours outside the picture count as 0.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + ((a + b) >> 1),
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                };
                // Filter sums wrap modulo 256, which the cast does: 200 + 100 = 300 is stored as
                // 44.
                cur[i] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0, o = 0; i < pixels.Length; i += channels, o += 4)
        {
            rgba[o] = pixels[i];
            rgba[o + 1] = pixels[i + 1];
            rgba[o + 2] = pixels[i + 2];
            rgba[o + 3] = channels == 4 ? pixels[i + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>The standard deviation of brightness over a box of real pixels (the whole picture by default): near 0 is flat.</summary>
    public double LumaSpread(int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        x1 = Math.Min(x1, Width);
        y1 = Math.Min(y1, Height);
        double sum = 0, squares = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < y1; y++)
            for (int x = Math.Max(0, x0); x < x1; x++)
            {
                var (r, g, b) = Pixel(x, y);
                double l = 0.2126 * r + 0.7152 * g + 0.0722 * b;
                sum += l;
                squares += l * l;
                n++;
            }
        if (n == 0) return 0;
        double mean = sum / n;
        // Mean of the squares less the square of the mean: half 0 and half 200 gives 20000 -
        // 10000, so a spread of 100. Max stops a tiny negative from rounding turning into NaN.
        return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
    }

    /// <summary>The mean brightness over a box of real pixels.</summary>
    public double MeanLuma(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(y1, Height); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(x1, Width); x++)
            {
                var (r, g, b) = Pixel(x, y);
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
                n++;
            }
        // An empty box, or one wholly outside the picture, gives 0, the same as black.
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
