using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Writes the frame just drawn as a PNG, read back from the window's framebuffer a band of rows at a time: raylib's
/// own read-back holds the whole frame twice in native memory (some 7 MiB at 1280×720), at the very moment play is
/// at its biggest. The GL call comes from the window library's own GL loader; where that loader is not exported,
/// <see cref="TryWrite"/> says so and the caller reads the frame the whole-image way.
/// </summary>
internal static unsafe class FrameReadback
{
    private const int BandRows = 16;
    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    private static bool resolved;
    private static nint readPixelsSlot;
    private static byte[]? band;

    /// <summary>Writes the <paramref name="width"/>×<paramref name="height"/> frame; false (nothing written) when the read-back is not available here.</summary>
    public static bool TryWrite(Stream output, int width, int height)
    {
        var readPixels = ReadPixels();
        if (readPixels == null || width <= 0 || height <= 0) return false;
        int stride = checked(width * 4);
        int rows = Math.Min(BandRows, height);
        if (band == null || band.Length < stride * rows) band = new byte[stride * rows];
        using var png = new PngEncoder.PngRowWriter(output, width, height);
        // GL counts rows from the bottom; the picture starts at the top, so bands go down from the top and each is
        // written last row first.
        for (int top = height; top > 0; top -= rows)
        {
            int count = Math.Min(rows, top);
            fixed (byte* p = band) readPixels(0, top - count, width, count, GlRgba, GlUnsignedByte, p);
            for (int r = count - 1; r >= 0; r--)
            {
                var row = band.AsSpan(r * stride, stride);
                // What the window shows is opaque, whatever alpha the drawing left behind.
                for (int a = 3; a < row.Length; a += 4) row[a] = 255;
                png.WriteRow(row);
            }
        }
        return true;
    }

    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels()
    {
        if (!resolved)
        {
            resolved = true;
            readPixelsSlot = GlExports.Slot("glad_glReadPixels");
        }
        return (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)GlExports.Read(readPixelsSlot);
    }
}
