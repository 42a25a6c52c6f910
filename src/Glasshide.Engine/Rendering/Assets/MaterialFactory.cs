using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Makes materials from what scene data writes for them. Equal recipes share one material (so they batch), and
/// a renderer that changes its <see cref="Renderer.Material"/> gets its own copy first.
/// <code>
/// "material": "default" | "unlit" | "glass"
/// "material": "#rrggbb"                                          a lit colour
/// "material": { "color": "#rrggbb" or [r, g, b, a], "texture": any texture recipe, "image": an off-screen image (see RenderImageFactory),
///               "tiling": [x, y], "offset": [x, y], "emission": colour,
///               "transparent": false, "additive": false, "unlit": false, "doubleSided": false,
///               "shader": "program name" (registered by code, or content/shaders/NAME.0.frag... see ShaderFiles),
///               "floats": { "_Name": 1 }, "colors": { "_Name": colour }, "vectors": { "_Name": [x, y, z, w] } }
/// </code>
/// </summary>
public sealed class MaterialFactory : IAssetFactory
{
    private readonly TextureFactory textures;
    private readonly RenderImageFactory images;
    private readonly ShaderFiles? shaders;
    private readonly Dictionary<string, Material> cache = new(StringComparer.Ordinal);

    /// <param name="shaders">Where programs named by "shader" come from; without it a name is taken as it is.</param>
    public MaterialFactory(TextureFactory textures, RenderImageFactory images, ShaderFiles? shaders = null)
    {
        this.textures = textures;
        this.images = images;
        this.shaders = shaders;
    }

    public Type AssetType => typeof(Material);

    public object Create(JsonElement value, AssetContext context)
    {
        string key = RecipeReader.Key(value);
        if (cache.TryGetValue(key, out var cached)) return cached;
        var m = Build(value, context, checking: false);
        cache[key] = m;
        return m;
    }

    /// <summary>Checks the recipe, its texture and image against their budgets, painting nothing.</summary>
    public object? Check(JsonElement value, AssetContext context) =>
        cache.TryGetValue(RecipeReader.Key(value), out var made) ? made : Build(value, context, checking: true);

    private Material Build(JsonElement value, AssetContext ctx, bool checking)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string s = value.GetString() ?? "";
            if (s.StartsWith('#')) return new Material(s) { Color = RecipeReader.ColorOf(value, "material", ctx) };
            return s switch
            {
                "default" => new Material("default"),
                "unlit" => new Material("unlit") { Unlit = true },
                "glass" => new Material("glass") { Color = new Color(0.75f, 0.88f, 0.95f, 0.25f), Transparent = true, DoubleSided = true },
                _ => throw ctx.Fail(s, $"no material named '{s}' (default, unlit, glass, a colour \"#rrggbb\", or a recipe object)"),
            };
        }
        if (value.ValueKind != JsonValueKind.Object) throw ctx.Fail("material", "a material is a name, a colour or a recipe object such as {\"color\": \"#806040\"}");
        var m = new Material("material");
        foreach (var p in value.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name": m.Name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ctx.Fail("name", "a material's 'name' is a text"); break;
                case "color": m.Color = RecipeReader.ColorOf(v, "color", ctx); break;
                case "texture":
                    if (checking) textures.Check(v, ctx.At(".texture"));
                    else m.MainTexture = textures.Make(v, ctx);
                    break;
                case "image":
                    if (checking) images.Check(v, ctx.At(".image"));
                    else m.MainTexture = images.Make(v, ctx);
                    break;
                case "tiling": { var f = RecipeReader.Numbers(v, 2, "tiling", ctx); m.MainTextureScale = new(f[0], f[1]); break; }
                case "offset": { var f = RecipeReader.Numbers(v, 2, "offset", ctx); m.MainTextureOffset = new(f[0], f[1]); break; }
                case "emission": m.Emission = RecipeReader.ColorOf(v, "emission", ctx); break;
                case "transparent": m.Transparent = Flag(v, "transparent", ctx); break;
                case "additive": m.Additive = Flag(v, "additive", ctx); break;
                case "unlit": m.Unlit = Flag(v, "unlit", ctx); break;
                case "doubleSided": m.DoubleSided = Flag(v, "doubleSided", ctx); break;
                case "shader":
                    if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw ctx.Fail("shader", "'shader' expects a program name");
                    m.Shader = v.GetString();
                    shaders?.Program(m.Shader!, ctx.Content, new DataOrigin(ctx.Origin.File, ctx.Origin.JsonPath + ".shader"));
                    break;
                case "floats":
                    foreach (var f in Named(v, "floats", ctx)) m.SetFloat(f.Name, RecipeReader.Number(f.Value, f.Name, ctx));
                    break;
                case "colors":
                    foreach (var f in Named(v, "colors", ctx)) m.SetColor(f.Name, RecipeReader.ColorOf(f.Value, f.Name, ctx));
                    break;
                case "vectors":
                    foreach (var f in Named(v, "vectors", ctx))
                    {
                        var n = RecipeReader.Numbers(f.Value, 4, f.Name, ctx);
                        m.SetVector(f.Name, new(n[0], n[1], n[2], n[3]));
                    }
                    break;
                default:
                    throw ctx.Fail(p.Name, $"a material has no value '{p.Name}' (color, texture, image, tiling, offset, emission, transparent, additive, unlit, doubleSided, shader, floats, colors, vectors, name)");
            }
        }
        if (m.Color.A < 0.999f && !m.Transparent && m.Shader == null)
            throw ctx.Fail("color", "a colour with alpha below 1 needs \"transparent\": true to show through");
        return m;
    }

    private static bool Flag(JsonElement v, string name, AssetContext ctx) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw ctx.Fail(name, $"'{name}' expects true or false");

    private static JsonElement.ObjectEnumerator Named(JsonElement v, string name, AssetContext ctx) =>
        v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : throw ctx.Fail(name, $"'{name}' expects an object of named values");
}
