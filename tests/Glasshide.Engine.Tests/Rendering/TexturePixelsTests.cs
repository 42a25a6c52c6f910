/*
 * Checks that a texture's pixels can be read until they are released, and that reading them
 * afterwards throws an error naming the texture.
 */
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class TexturePixelsTests
{
    [Fact]
    public void Pixels_let_go_after_upload_are_refused_by_name_instead_of_read_out_of_an_empty_array()
    {
        // Four pixels at four bytes each take 16 bytes.
        var texture = new Texture("bark", 2, 2, new byte[16]);
        Assert.Equal(0f, texture.GetPixel(1, 1).A);
        texture.ReleasePixels();
        Assert.True(texture.PixelsReleased);
        Assert.Empty(texture.Pixels);
        var refused = Assert.Throws<InvalidOperationException>(() => texture.GetPixel(1, 1));
        Assert.Contains("'bark'", refused.Message);
    }
}
