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

    /// <summary>The texture for a recipe (also used for textures inside material recipes).</summary>
    public Texture Make(JsonElement value, AssetContext ctx)
    {
        string key = RecipeReader.Key(value);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var cached)) return cached;
        }
        var t = Build(value, ctx);
        lock (cache) cache[key] = t;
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
            if (!cache.TryGetValue(key, out t)) cache[key] = t = ByName(name, 1, null) ?? TextureRecipes.Solid(Color.White);
        }
        named[name] = t;
        return t;
    }

    private static Texture? ByName(string name, int seed, int? size) => name switch
    {
        "white" => TextureRecipes.Solid(Color.White),
        "checker" => TextureRecipes.Checker(size ?? 256, 8, Color.White, new Color(0.25f, 0.25f, 0.25f)),
        "noise" => TextureRecipes.NoiseTexture(size ?? 256, 8, seed, Color.Black, Color.White),
        "grass" => TextureRecipes.Grass(size ?? 256, seed),
        "bark" => TextureRecipes.Bark(size ?? 256, seed),
        "stone" => TextureRecipes.Stone(size ?? 256, seed),
        "wood" => TextureRecipes.Wood(size ?? 256, seed),
        "cracks" => TextureRecipes.GlassCracks(size ?? 512, seed),
        "smoke" => TextureRecipes.Smoke(size ?? 128, seed),
        "dust" => TextureRecipes.Smoke(size ?? 128, seed + 5, grain: 0.8f),
        "spark" => TextureRecipes.Spark(size ?? 32),
        "flash" => TextureRecipes.Flash(size ?? 128, seed),
        "flames" => TextureRecipes.Flames(8, 4, size ?? 64, seed),
        "shadow" => TextureRecipes.BlobShadow(size ?? 64),
        "shard" => TextureRecipes.Shard(size ?? 64, seed),
        "chip" => TextureRecipes.Chip(size ?? 32, seed),
        "droplet" => TextureRecipes.Droplet(size ?? 32),
        "tree" => TextureRecipes.Tree(size ?? 256, seed),
        "pine" => TextureRecipes.Pine(size ?? 256, seed),
        "streaks" => TextureRecipes.GlassStreaks(size ?? 512, seed),
        _ => null,
    };

    private static Texture Build(JsonElement value, AssetContext ctx)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString() ?? "";
            return ByName(name, 1, null) ?? throw ctx.Fail(name, $"no texture named '{name}' (white, checker, noise, grass, bark, stone, wood, cracks, smoke, dust, spark, flash, flames, shadow, shard, chip, droplet, tree, pine, streaks, or a recipe object)");
        }
        if (value.ValueKind != JsonValueKind.Object) throw ctx.Fail("texture", "a texture is a name such as \"grass\" or a recipe object such as {\"checker\": {\"cells\": 8}}");
        var (kind, v) = RecipeReader.Single(value, ctx, "texture", Options);
        Texture t;
        switch (kind)
        {
            case "solid":
                t = TextureRecipes.Solid(RecipeReader.ColorOf(v, "solid", ctx));
                break;
            case "checker":
                {
                    var r = ctx.Read<CheckerRecipe>(v);
                    t = TextureRecipes.Checker(Size(r.Size, ctx), RecipeReader.Count(r.Cells, 1, 256, "cells", ctx), r.A, r.B);
                    break;
                }
            case "gradient":
                {
                    var r = ctx.Read<GradientRecipe>(v);
                    t = TextureRecipes.Gradient(Size(r.Size, ctx), r.From, r.To, r.Vertical);
                    break;
                }
            case "noise":
                {
                    var r = ctx.Read<NoiseRecipe>(v);
                    t = TextureRecipes.NoiseTexture(Size(r.Size, ctx), RecipeReader.Count(r.Scale, 1, 256, "scale", ctx), r.Seed, r.A, r.B);
                    break;
                }
            case "flames":
                {
                    var r = ctx.Read<SheetRecipe>(v);
                    int cols = RecipeReader.Count(r.Columns, 1, 16, "columns", ctx), rows = RecipeReader.Count(r.Rows, 1, 16, "rows", ctx);
                    t = TextureRecipes.Flames(cols, rows, RecipeReader.Count(r.Cell, 8, 256, "cell", ctx), r.Seed);
                    break;
                }
            default:
                {
                    var r = v.ValueKind == JsonValueKind.Object ? ctx.Read<SeededRecipe>(v) : new SeededRecipe();
                    if (r.Size is { } s) Size(s, ctx);
                    t = ByName(kind, r.Seed, r.Size) ?? throw ctx.Fail(kind, $"no texture recipe '{kind}'");
                    break;
                }
        }
        if (value.TryGetProperty("filter", out var f))
        {
            t.Filter = f.GetString() switch
            {
                "point" => TextureFilter.Point,
                "bilinear" => TextureFilter.Bilinear,
                _ => throw ctx.Fail("filter", "'filter' is \"bilinear\" or \"point\""),
            };
        }
        if (value.TryGetProperty("wrap", out var w))
        {
            t.Wrap = w.GetString() switch
            {
                "repeat" => TextureWrap.Repeat,
                "clamp" => TextureWrap.Clamp,
                _ => throw ctx.Fail("wrap", "'wrap' is \"repeat\" or \"clamp\""),
            };
        }
        return t;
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
