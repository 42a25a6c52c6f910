using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Makes textures from what scene data writes for them; equal recipes share one texture.
/// <code>
/// "texture": "white" | "checker" | "noise" | "grass" | "bark" | "stone" | "wood" | "cracks" | "smoke" | "dust"
///          | "spark" | "flash" | "flames" | "shadow" | "shard" | "chip" | "droplet" | "tree" | "pine" | "streaks"
/// "texture": { "solid": "#rrggbb" }
/// "texture": { "checker":  { "size": 256, "cells": 8, "a": "#ffffff", "b": "#404040" } }
/// "texture": { "gradient": { "size": 256, "from": "#000000", "to": "#ffffff", "vertical": true } }
/// "texture": { "noise":    { "size": 256, "scale": 8, "seed": 1, "a": "#000000", "b": "#ffffff" } }
/// "texture": { "grass": { "size": 256, "seed": 1 } }     likewise bark, stone, wood, cracks, smoke, dust, flash, shard, chip, tree, pine, streaks
/// "texture": { "flames": { "columns": 8, "rows": 4, "cell": 64, "seed": 1 } }   a sprite sheet, top row first
/// </code>
/// Any recipe object may add "filter": "bilinear" | "point" and "wrap": "repeat" | "clamp".
/// </summary>
public sealed class TextureFactory : IAssetFactory
{
    private static readonly HashSet<string> Options = new(StringComparer.Ordinal) { "filter", "wrap" };
    private readonly Dictionary<string, Texture> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> named = new(StringComparer.Ordinal);

    public Type AssetType => typeof(Texture);

    public object Create(JsonElement value, AssetContext context) => Make(value, context);

    /// <summary>Checks the recipe and counts its pixels against the scene's total, painting nothing.</summary>
    public object? Check(JsonElement value, AssetContext context)
    {
        var plan = Plan(value, context);
        context.Charge("texture pixels", RecipeReader.Key(value), plan.Pixels, SceneLimits.MaxScenePixels, "pixels");
        return null;
    }

    /// <summary>The texture for a recipe (also used for textures inside material recipes).</summary>
    public Texture Make(JsonElement value, AssetContext ctx)
    {
        string key = RecipeReader.Key(value);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var cached)) return cached;
        }
        var t = Plan(value, ctx).Make();
        lock (cache)
        {
            // Made twice at once (a scene's warm-up beside its materials): the first one made is the one everybody gets.
            if (cache.TryGetValue(key, out var first)) return first;
            cache[key] = t;
        }
        return t;
    }

    /// <summary>Adds every texture made so far to <paramref name="into"/> (a scene read in the background may be adding more).</summary>
    public void CopyMade(List<Texture> into)
    {
        lock (cache) into.AddRange(cache.Values);
    }

    /// <summary>A texture by recipe name with its default settings ("smoke", "spark"...), for engine defaults.</summary>
    public Texture Named(string name)
    {
        // Called by the drawing host on the window thread, the only one that writes the names.
        if (named.TryGetValue(name, out var t)) return t;
        string key = "\"" + name + "\"";
        lock (cache)
        {
            if (!cache.TryGetValue(key, out t)) cache[key] = t = ByName(name, 1, null)?.Make() ?? TextureRecipes.Solid(Color.White);
        }
        named[name] = t;
        return t;
    }

    /// <summary>A checked recipe: the pixels it paints and how to paint them.</summary>
    private readonly record struct TexturePlan(long Pixels, Func<Texture> Make);

    private static TexturePlan Square(int side, Func<Texture> make) => new((long)side * side, make);

    private static TexturePlan? ByName(string name, int seed, int? size) => name switch
    {
        "white" => new(16, () => TextureRecipes.Solid(Color.White)),
        "checker" => Square(size ?? 256, () => TextureRecipes.Checker(size ?? 256, 8, Color.White, new Color(0.25f, 0.25f, 0.25f))),
        "noise" => Square(size ?? 256, () => TextureRecipes.NoiseTexture(size ?? 256, 8, seed, Color.Black, Color.White)),
        "grass" => Square(size ?? 256, () => TextureRecipes.Grass(size ?? 256, seed)),
        "bark" => Square(size ?? 256, () => TextureRecipes.Bark(size ?? 256, seed)),
        "stone" => Square(size ?? 256, () => TextureRecipes.Stone(size ?? 256, seed)),
        "wood" => Square(size ?? 256, () => TextureRecipes.Wood(size ?? 256, seed)),
        "cracks" => Square(size ?? 512, () => TextureRecipes.GlassCracks(size ?? 512, seed)),
        "smoke" => Square(size ?? 128, () => TextureRecipes.Smoke(size ?? 128, seed)),
        "dust" => Square(size ?? 128, () => TextureRecipes.Smoke(size ?? 128, seed + 5, grain: 0.8f)),
        "spark" => Square(size ?? 32, () => TextureRecipes.Spark(size ?? 32)),
        "flash" => Square(size ?? 128, () => TextureRecipes.Flash(size ?? 128, seed)),
        "flames" => new(8L * 4 * (size ?? 64) * (size ?? 64), () => TextureRecipes.Flames(8, 4, size ?? 64, seed)),
        "shadow" => Square(size ?? 64, () => TextureRecipes.BlobShadow(size ?? 64)),
        "shard" => Square(size ?? 64, () => TextureRecipes.Shard(size ?? 64, seed)),
        "chip" => Square(size ?? 32, () => TextureRecipes.Chip(size ?? 32, seed)),
        "droplet" => Square(size ?? 32, () => TextureRecipes.Droplet(size ?? 32)),
        "tree" => Square(size ?? 256, () => TextureRecipes.Tree(size ?? 256, seed)),
        "pine" => Square(size ?? 256, () => TextureRecipes.Pine(size ?? 256, seed)),
        "streaks" => Square(size ?? 512, () => TextureRecipes.GlassStreaks(size ?? 512, seed)),
        _ => null,
    };

    private static TexturePlan Plan(JsonElement value, AssetContext ctx)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString() ?? "";
            return ByName(name, 1, null) ?? throw ctx.Fail(name, $"no texture named '{name}' (white, checker, noise, grass, bark, stone, wood, cracks, smoke, dust, spark, flash, flames, shadow, shard, chip, droplet, tree, pine, streaks, or a recipe object)");
        }
        if (value.ValueKind != JsonValueKind.Object) throw ctx.Fail("texture", "a texture is a name such as \"grass\" or a recipe object such as {\"checker\": {\"cells\": 8}}");
        var (kind, v) = RecipeReader.Single(value, ctx, "texture", Options);
        TexturePlan plan;
        switch (kind)
        {
            case "solid":
                {
                    var color = RecipeReader.ColorOf(v, "solid", ctx);
                    plan = new(16, () => TextureRecipes.Solid(color));
                    break;
                }
            case "checker":
                {
                    var r = ctx.Read<CheckerRecipe>(v);
                    int size = Size(r.Size, ctx), cells = RecipeReader.Count(r.Cells, 1, 256, "cells", ctx);
                    plan = Square(size, () => TextureRecipes.Checker(size, cells, r.A, r.B));
                    break;
                }
            case "gradient":
                {
                    var r = ctx.Read<GradientRecipe>(v);
                    int size = Size(r.Size, ctx);
                    plan = new(4L * size, () => TextureRecipes.Gradient(size, r.From, r.To, r.Vertical));
                    break;
                }
            case "noise":
                {
                    var r = ctx.Read<NoiseRecipe>(v);
                    int size = Size(r.Size, ctx), scale = RecipeReader.Count(r.Scale, 1, 256, "scale", ctx);
                    plan = Square(size, () => TextureRecipes.NoiseTexture(size, scale, r.Seed, r.A, r.B));
                    break;
                }
            case "flames":
                {
                    var r = ctx.Read<SheetRecipe>(v);
                    int cols = RecipeReader.Count(r.Columns, 1, 16, "columns", ctx), rows = RecipeReader.Count(r.Rows, 1, 16, "rows", ctx);
                    int cell = RecipeReader.Count(r.Cell, 8, 256, "cell", ctx);
                    plan = new((long)cols * cell * rows * cell, () => TextureRecipes.Flames(cols, rows, cell, r.Seed));
                    break;
                }
            default:
                {
                    var r = v.ValueKind == JsonValueKind.Object ? ctx.Read<SeededRecipe>(v) : new SeededRecipe();
                    if (r.Size is { } s) Size(s, ctx);
                    plan = ByName(kind, r.Seed, r.Size) ?? throw ctx.Fail(kind, $"no texture recipe '{kind}'");
                    break;
                }
        }
        TextureFilter? filter = null;
        TextureWrap? wrap = null;
        if (value.TryGetProperty("filter", out var f))
        {
            filter = (f.ValueKind == JsonValueKind.String ? f.GetString() : null) switch
            {
                "point" => TextureFilter.Point,
                "bilinear" => TextureFilter.Bilinear,
                _ => throw ctx.Fail("filter", "'filter' is \"bilinear\" or \"point\""),
            };
        }
        if (value.TryGetProperty("wrap", out var w))
        {
            wrap = (w.ValueKind == JsonValueKind.String ? w.GetString() : null) switch
            {
                "repeat" => TextureWrap.Repeat,
                "clamp" => TextureWrap.Clamp,
                _ => throw ctx.Fail("wrap", "'wrap' is \"repeat\" or \"clamp\""),
            };
        }
        var paint = plan.Make;
        return new(plan.Pixels, () =>
        {
            var t = paint();
            if (filter is { } tf) t.Filter = tf;
            if (wrap is { } tw) t.Wrap = tw;
            return t;
        });
    }

    private static int Size(int size, AssetContext ctx)
    {
        if (size < 4 || size > 2048 || (size & (size - 1)) != 0) throw ctx.Fail("size", $"'size' must be a power of two from 4 to 2048, not {size}");
        return size;
    }

    public sealed class CheckerRecipe
    {
        public int Size = 256;
        public int Cells = 8;
        public Color A = Color.White;
        public Color B = new(0.25f, 0.25f, 0.25f);
    }

    public sealed class GradientRecipe
    {
        public int Size = 256;
        public Color From = Color.Black;
        public Color To = Color.White;
        public bool Vertical = true;
    }

    public sealed class NoiseRecipe
    {
        public int Size = 256;
        public int Scale = 8;
        public int Seed = 1;
        public Color A = Color.Black;
        public Color B = Color.White;
    }

    public sealed class SheetRecipe
    {
        public int Columns = 8;
        public int Rows = 4;
        public int Cell = 64;
        public int Seed = 1;
    }

    public sealed class SeededRecipe
    {
        public int? Size;
        public int Seed = 1;
    }
}
