using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Writes 8-bit RGBA pixels as a PNG file, streaming: one row and one chunk buffer are all it holds, so a
/// screenshot costs no second copy of the frame on top of the pixels read back.
/// </summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Writes <paramref name="rgba"/> (rows of <paramref name="width"/> pixels, top row first) to
    /// <paramref name="output"/>.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image has at least one pixel");
        int stride = checked(width * 4);
        if (rgba.Length < (long)stride * height) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        using var rows = new PngRowWriter(output, width, height);
        for (int y = 0; y < height; y++) rows.WriteRow(rgba.Slice(y * stride, stride));
    }

    /// <summary>
    /// A PNG written one row at a time, top row first, for pixels that arrive in pieces (a frame read back in bands):
    /// the whole image is never held. Disposing it ends the file; it throws when rows are missing, so a short picture
    /// is never taken for a whole one.
    /// </summary>
    public sealed class PngRowWriter : IDisposable
    {
        private readonly Stream output;
        private readonly ChunkStream chunks;
        private readonly ZLibStream zlib;
        private readonly int stride;
        private readonly int height;
        private int written;
        private bool disposed;

        public PngRowWriter(Stream output, int width, int height)
        {
            ArgumentNullException.ThrowIfNull(output);
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image has at least one pixel");
            this.output = output;
            stride = checked(width * 4);
            this.height = height;
            output.Write(Signature);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8; // bits per channel
            header[9] = 6; // RGBA
            WriteChunk(output, "IHDR"u8, header);
            chunks = new ChunkStream(output, "IDAT"u8);
            zlib = new ZLibStream(chunks, CompressionLevel.Fastest, leaveOpen: true);
        }

        /// <summary>The next row: <c>width</c> RGBA pixels.</summary>
        public void WriteRow(ReadOnlySpan<byte> rgba)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (rgba.Length != stride) throw new ArgumentException($"a row is {stride} bytes, not {rgba.Length}", nameof(rgba));
            if (written == height) throw new InvalidOperationException($"the image has {height} rows; all are written");
            // Each row starts with its filter type; 0 leaves the row as it is.
            Span<byte> none = [0];
            zlib.Write(none);
            zlib.Write(rgba);
            written++;
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            zlib.Dispose();
            chunks.Dispose();
            if (written != height) throw new InvalidOperationException($"the image has {height} rows; only {written} were written");
            WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        output.Write(number);
    }

    /// <summary>Cuts what the compressor writes into chunks of one type, each written when full and the last on dispose.</summary>
    private sealed class ChunkStream(Stream output, ReadOnlySpan<byte> type) : WriteOnlyStream
    {
        private readonly byte[] chunkType = type.ToArray();
        private readonly byte[] buffer = new byte[64 * 1024];
        private int used;

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, buffer.Length - used);
                data[..n].CopyTo(buffer.AsSpan(used));
                used += n;
                data = data[n..];
                if (used == buffer.Length) Flush();
            }
        }

        public override void Flush()
        {
            if (used == 0) return;
            WriteChunk(output, chunkType, buffer.AsSpan(0, used));
            used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }
    }
}
