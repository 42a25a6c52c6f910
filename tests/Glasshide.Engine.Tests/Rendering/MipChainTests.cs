/*
 * Checks the mip chain built from an RGBA image: how many levels it has, how many bytes they take
 * together, and how pixels are averaged. The levels lie end to end in one array, with the full
 * image first.
 */
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(4, 4, new[] { 4, 2, 1 }, new[] { 4, 2, 1 })]
    [InlineData(8, 2, new[] { 8, 4, 2, 1 }, new[] { 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 2, 1 }, new[] { 3, 1, 1 })]
    [InlineData(1, 1, new[] { 1 }, new[] { 1 })]
    public void Each_level_halves_the_sides_down_to_one_pixel_as_the_driver_reads_them(int width, int height, int[] widths, int[] heights)
    {
        var pixels = new byte[width * height * 4];
        var chain = MipChain.Build(pixels, width, height, out int levels);
        Assert.Equal(widths.Length, levels);
        // Odd sides round down and a side never falls below 1: 8 × 2 gives 16 + 4 + 2 + 1 pixels,
        // or 92 bytes.
        int expected = 0;
        for (int i = 0; i < levels; i++) expected += widths[i] * heights[i] * 4;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void A_level_averages_the_blocks_below_it_and_keeps_the_image_itself_first()
    {
        // A 2 × 2 of black, white, red and clear: the 1 × 1 level is their average, rounded.
        byte[] pixels =
        {
            0, 0, 0, 255, 255, 255, 255, 255,
            255, 0, 0, 255, 0, 0, 0, 0,
        };
        var chain = MipChain.Build(pixels, 2, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(pixels, chain[..16]);
        // Channels are averaged separately, and the clear pixel counts in full: red is 510 / 4 =
        // 127.5, rounded to 128; green and blue are 255 / 4, so 64; alpha is 765 / 4, so 191.
        Assert.Equal(new byte[] { 128, 64, 64, 191 }, chain[16..]);
    }
}
