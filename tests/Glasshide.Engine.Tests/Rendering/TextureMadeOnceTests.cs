using System.Text.Json;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class TextureMadeOnceTests
{
    [Fact]
    public void A_recipe_made_on_several_threads_at_once_gives_everybody_the_same_texture()
    {
        // A scene's textures are made on the machine's cores while its materials ask for them: two copies would both be
        // uploaded and drawn from, each material with its own.
        using var world = new World();
        var recipe = JsonDocument.Parse("""{"noise": {"size": 256, "scale": 8, "seed": 41, "a": "#203010", "b": "#ffffff"}}""").RootElement;
        var made = new Texture[12];
        using var go = new Barrier(made.Length);
        Parallel.For(0, made.Length, new ParallelOptions { MaxDegreeOfParallelism = made.Length }, i =>
        {
            go.SignalAndWait();
            made[i] = world.Rendering.Textures.Make(recipe, new AssetContext(world.Content, new DataOrigin("test", "$")));
        });
        Assert.All(made, t => Assert.Same(made[0], t));
        Assert.Same(made[0], world.Rendering.Textures.Make(recipe, new AssetContext(world.Content, new DataOrigin("test", "$"))));
    }
}
