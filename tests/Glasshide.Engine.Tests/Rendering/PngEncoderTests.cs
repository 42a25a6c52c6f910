/*
 * Checks the PNG writer by taking its output apart independently and comparing it with the source
 * pixels. ReadChunks walks the file, verifies each checksum and joins the image data, which the
 * first test then inflates and compares row by row. The other tests cover refused input and the
 * row-at-a-time writer, which must be disposed before its file is complete.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    // Noise does not compress: its data runs over several chunks.
    [InlineData(300, 200)]
    public void Pixels_come_back_exactly_from_chunks_whose_checksums_hold(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed depends only on the size, so a failing case repeats with the same pixels.
        new Random(width * 31 + height).NextBytes(rgba);
        using var file = new MemoryStream();
        PngEncoder.Write(file, rgba, width, height);

        var (header, data, idatChunks) = ReadChunks(file.ToArray());
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // 8 bits per channel, colour type 6 (RGBA), then zero for compression, filter method and
        // interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        if (width * height > 10_000) Assert.True(idatChunks > 1);

        using var inflated = new MemoryStream();
        // The joined chunk bodies form one zlib stream; a single chunk could not be inflated on
        // its own.
        using (var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress)) z.CopyTo(inflated);
        var rows = inflated.ToArray();
        int stride = width * 4;
        // A filter byte precedes each row: a 3 × 2 image inflates to 2 × 13 = 26 bytes.
        Assert.Equal(height * (stride + 1), rows.Length);
        for (int y = 0; y < height; y++)
        {
            // Filter 0 leaves the row as it is, which is why the bytes can be compared directly.
            Assert.Equal(0, rows[y * (stride + 1)]);
            Assert.True(rows.AsSpan(y * (stride + 1) + 1, stride).SequenceEqual(rgba.AsSpan(y * stride, stride)), $"row {y}");
        }
    }

    /// <summary>
    /// Zero bytes do match a width of 0, so the first case tests the size itself; the second is one
    /// byte short of 16.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void A_size_that_does_not_fit_the_pixels_is_refused_before_anything_is_written(int width, int height, int bytes)
    {
        using var file = new MemoryStream();
        Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Write(file, new byte[bytes], width, height));
        Assert.Equal(0, file.Length);
    }

    [Fact]
    public void Rows_written_one_at_a_time_make_the_same_file_as_the_whole_image()
    {
        const int width = 40, height = 30;
        var rgba = new byte[width * height * 4];
        new Random(5).NextBytes(rgba);
        using var whole = new MemoryStream();
        PngEncoder.Write(whole, rgba, width, height);
        using var byRows = new MemoryStream();
        // The block ends the writer before the comparison, since the end of the file is only
        // written on disposal.
        using (var writer = new PngEncoder.PngRowWriter(byRows, width, height))
        {
            for (int y = 0; y < height; y++) writer.WriteRow(rgba.AsSpan(y * width * 4, width * 4));
        }
        Assert.Equal(whole.ToArray(), byRows.ToArray());
    }

    [Fact]
    public void A_row_writer_refuses_a_row_of_the_wrong_length_one_row_too_many_and_an_image_left_short()
    {
        using var file = new MemoryStream();
        var writer = new PngEncoder.PngRowWriter(file, 2, 2);
        // Two pixels need 8 bytes. The refused row does not count, or the image would be full
        // after the next one.
        Assert.Throws<ArgumentException>(() => writer.WriteRow(new byte[7]));
        writer.WriteRow(new byte[8]);
        // One row of two: the writer says so, and the file gets no end chunk that would pass it off as whole.
        Assert.Throws<InvalidOperationException>(writer.Dispose);
        // A finished file ends with a 12-byte chunk of length, type and checksum, so its type
        // would sit in these four bytes.
        Assert.False(file.ToArray().AsSpan()[^8..^4].SequenceEqual("IEND"u8));

        using var full = new MemoryStream();
        // Its only row is written, so disposal at the end of the test does not throw, even after
        // the refused extra row.
        using var complete = new PngEncoder.PngRowWriter(full, 1, 1);
        complete.WriteRow(new byte[4]);
        Assert.Throws<InvalidOperationException>(() => complete.WriteRow(new byte[4]));
    }

    /// <summary>The header's fields, the image data of every IDAT chunk joined, and how many there were; every CRC checked.</summary>
    private static (byte[] Header, byte[] Data, int IdatChunks) ReadChunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        byte[]? header = null;
        var data = new MemoryStream();
        // Reading starts at 8, just past the signature.
        int idat = 0, at = 8;
        string last = "";
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the type and the data but not the length field.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32.HashToUInt32(typeAndData), crc);
            last = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var body = typeAndData[4..];
            if (last == "IHDR") header = body.ToArray();
            if (last == "IDAT")
            {
                data.Write(body);
                idat++;
            }
            // 12 is the length, type and checksum fields at 4 bytes each.
            at += 12 + length;
        }
        // The walk stops only at the end of the file, so this also shows that nothing follows the
        // end chunk.
        Assert.Equal("IEND", last);
        return (header ?? throw new InvalidDataException("no IHDR"), data.ToArray(), idat);
    }
}
