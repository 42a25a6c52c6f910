/*
 * Samples single pixels of generated tree and pine textures to check that they work as cut-out
 * billboards: clear corners, a solid crown and a trunk that touches the ground.
 */
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class FoliageTextureTests
{
    [Theory]
    [InlineData("tree")]
    [InlineData("pine")]
    public void Billboard_trees_are_cut_out_with_the_foot_of_the_trunk_on_the_bottom_edge(string recipe)
    {
        var tex = recipe == "tree" ? TextureRecipes.Tree(128, 1) : TextureRecipes.Pine(128, 1);
        Assert.Equal(0f, tex.GetPixel(0, 0).A);
        Assert.Equal(0f, tex.GetPixel(127, 0).A);
        Assert.Equal(0f, tex.GetPixel(0, 127).A);
        Assert.Equal(0f, tex.GetPixel(127, 127).A);
        // Row 127 is the bottom, since y counts downward.
        Assert.True(tex.GetPixel(64, 127).A > 0.9f, "the trunk reaches the bottom edge");
        Assert.True(tex.GetPixel(64, 48).A > 0.9f, "the crown is solid");
        Assert.Equal(TextureWrap.Clamp, tex.Wrap);
    }
}
