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

    // Shape, width, height, radius, thickness: the game's panel frame, corners wider than the line and narrower, fractional
    // sizes, no corner at all, corners that meet (nothing left to copy), a one-pixel side, and shapes with no straight sides.
    public static TheoryData<string, int, int, float, float> Drawn => new()
    {
        { "frame", 256, 144, 36, 30 },
        { "frame", 200, 90, 8, 20 },
        { "frame", 101, 77, 12.3f, 4.7f },
        { "frame", 64, 64, 32, 32 },
        { "rounded", 300, 48, 24, 4 },
        { "rounded", 93, 41, 7.25f, 4 },
        { "rounded", 50, 50, 0, 4 },
        { "rounded", 1, 40, 0.5f, 4 },
        { "solid", 37, 5, 0, 4 },
        { "ring", 80, 60, 12, 6 },
        { "heart", 64, 64, 12, 4 },
    };

    [Theory]
    [MemberData(nameof(Drawn))]
    public void Copying_the_straight_sides_gives_the_pixels_of_sampling_every_one(string shape, int width, int height, float radius, float thickness)
    {
        var recipe = new SpriteRecipe { Shape = shape, Width = width, Height = height, Radius = radius, Thickness = thickness, Color = new Color(0.9f, 0.5f, 0.2f, 0.8f) };
        Assert.Null(recipe.Problem());
        var copied = SpriteShapes.Render(recipe);
        var sampled = SpriteShapes.Render(recipe, sampleEveryPixel: true);
        Assert.True(copied.Pixels.SequenceEqual(sampled.Pixels));
        Assert.Equal(sampled.Border, copied.Border);
    }
}
