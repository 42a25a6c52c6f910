using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class SpriteTests
{
    public static TheoryData<string> Names => new(Sprite.BuiltInNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_built_in_sprite_draws_a_shape_with_soft_edges(string name)
    {
        var s = Sprite.Named(name);
        int opaque = 0, clear = 0, partial = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            byte a = s.Pixels[i];
            if (a == 255) opaque++;
            else if (a == 0) clear++;
            else partial++;
        }
        Assert.True(opaque > 0, $"{name} is empty");
        if (name != "solid") Assert.True(clear > 0 && partial > 0, $"{name}: {opaque} opaque, {clear} clear, {partial} edge pixels");
        // White everywhere, so a widget's colour decides the look (and filtering never darkens the edges).
        Assert.Equal(new byte[] { 255, 255, 255 }, s.Pixels[..3].ToArray());
    }

    [Fact]
    public void Recipes_are_cached_coloured_and_stretchable()
    {
        var a = Sprite.FromRecipe(new SpriteRecipe { Shape = "rounded", Radius = 16, Color = Color.Red });
        Assert.Same(a, Sprite.FromRecipe(new SpriteRecipe { Shape = "rounded", Radius = 16, Color = Color.Red }));
        Assert.NotSame(a, Sprite.FromRecipe(new SpriteRecipe { Shape = "rounded", Radius = 16 }));
        Assert.Equal((byte)255, a.Pixels[0]);
        Assert.Equal((byte)0, a.Pixels[1]);
        // Drawn at twice the logical size, the corner's 16 logical pixels stay unstretched.
        Assert.Equal((128, 32, 2f), (a.Width, a.Border, a.Density));
        Assert.Throws<ArgumentException>(() => Sprite.Named("nope"));
        Assert.Throws<ArgumentException>(() => new Sprite("bad", 2, 2, new byte[3]));
    }
}
