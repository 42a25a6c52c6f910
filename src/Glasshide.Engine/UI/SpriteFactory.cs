using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.UI;

/// <summary>
/// Makes sprites for scene data: a built-in name (<c>"heart"</c>), an inline recipe object
/// (<c>{"shape": "rounded", "radius": 20, "color": "#ffcc00"}</c>) or the path of a recipe file in the content
/// folder (<c>"sprites/badge"</c> for content/sprites/badge.json).
/// </summary>
internal sealed class SpriteFactory : IAssetFactory
{
    public Type AssetType => typeof(Sprite);

    public object Create(JsonElement value, AssetContext context) => Make(value, context, checking: false)!;

    /// <summary>Checks the recipe as <see cref="Create"/> would, drawing nothing.</summary>
    public object? Check(JsonElement value, AssetContext context) => Make(value, context, checking: true);

    private static Sprite? Make(JsonElement value, AssetContext context, bool checking)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                string name = value.GetString()!;
                if (Sprite.TryNamed(name, out var named)) return named;
                if (name.Contains('/')) return FromRecipe(context.ReadJson(name), context, name, checking);
                throw context.Fail(name, $"no sprite '{name}' (built-in: {string.Join(", ", Sprite.BuiltInNames)}; or a recipe object, or the path of a recipe file)");
            case JsonValueKind.Object:
                return FromRecipe(value, context, "sprite", checking);
            default:
                throw context.Fail("sprite", "a sprite is a name (\"heart\"), a recipe object ({\"shape\": \"rounded\"}) or a recipe file path");
        }
    }

    private static Sprite? FromRecipe(JsonElement json, AssetContext context, string name, bool checking)
    {
        if (json.ValueKind != JsonValueKind.Object) throw context.Fail(name, $"the sprite recipe '{name}' must be a JSON object");
        var recipe = context.Read<SpriteRecipe>(json);
        var problem = recipe.Problem();
        if (problem != null) throw context.Fail(recipe.Shape, problem);
        return checking ? null : Sprite.FromRecipe(recipe);
    }
}
