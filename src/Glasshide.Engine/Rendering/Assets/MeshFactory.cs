using System.Numerics;
using System.Text.Json;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Makes meshes from what scene data writes for them. Sizes are whole sizes; shapes are centred.
/// <code>
/// "mesh": "box" | "cube" | "sphere" | "capsule" | "cylinder" | "cone" | "plane" | "quad" | "torus"
/// "mesh": { "box": [x, y, z] }                     or { "box": 2 } for a cube
/// "mesh": { "sphere": 0.5 }                        or { "sphere": { "radius": 0.5, "segments": 24, "rings": 16 } }
/// "mesh": { "capsule":  { "radius": 0.5, "height": 2, "segments": 24 } }
/// "mesh": { "cylinder": { "radius": 0.5, "height": 1, "segments": 24 } }
/// "mesh": { "cone":     { "radius": 0.5, "height": 1, "segments": 24 } }
/// "mesh": { "plane": [10, 10] }                    or { "plane": { "size": [10, 10], "subdivisions": 4 } }
/// "mesh": { "quad": [1, 1] }
/// "mesh": { "torus": { "radius": 0.5, "tube": 0.2, "segments": 32, "sides": 16 } }
/// "mesh": { "lathe":   { "profile": [[r, y], ...], "segments": 24 } }   counter-clockwise in (r, y)
/// "mesh": { "extrude": { "outline": [[x, y], ...], "depth": 1 } }
/// "mesh": { "terrain": { "size": [60, 60], "resolution": 64, "height": 3, "seed": 1, "featureSize": 12, "flatRadius": 0 } }
/// "mesh": { "combine": [ { "mesh": any recipe, "position": [x, y, z], "rotation": [pitch, yaw, roll], "scale": [x, y, z], "color": "#rrggbb" } ] }
/// "mesh": { "recipe": "recipes/fence" }            a JSON file of the content folder holding a recipe
/// </code>
/// Equal recipes give the same shared mesh.
/// </summary>
public sealed class MeshFactory : IAssetFactory
{
    private const int MaxVertices = 65535;
    private readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);

    public Type AssetType => typeof(Mesh);

    public object Create(JsonElement value, AssetContext context) => Make(value, context, 0);

    /// <summary>Adds every mesh made so far to <paramref name="into"/> (a scene read in the background may be adding more).</summary>
    public void CopyMade(List<Mesh> into)
    {
        lock (cache) into.AddRange(cache.Values);
    }

    private Mesh Make(JsonElement value, AssetContext ctx, int depth)
    {
        if (depth > 8) throw ctx.Fail("mesh", "mesh recipes nest too deeply (a recipe file that names itself?)");
        string key = RecipeReader.Key(value);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var cached)) return cached;
        }
        var mesh = Build(value, ctx, depth);
        if (mesh.VertexCount > MaxVertices)
            throw ctx.Fail("mesh", $"the mesh has {mesh.VertexCount} vertices; one mesh holds at most {MaxVertices} (lower the resolution or split it)");
        lock (cache) cache[key] = mesh;
        return mesh;
    }

    private Mesh Build(JsonElement value, AssetContext ctx, int depth)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString() switch
            {
                "box" or "cube" => MeshRecipes.Box(Vector3.One),
                "sphere" => MeshRecipes.Sphere(0.5f),
                "capsule" => MeshRecipes.Capsule(0.5f, 2f),
                "cylinder" => MeshRecipes.Cylinder(0.5f, 1f),
                "cone" => MeshRecipes.Cone(0.5f, 1f),
                "plane" => MeshRecipes.Plane(10, 10, 4),
                "quad" => MeshRecipes.Quad(1, 1),
                "torus" => MeshRecipes.Torus(0.5f, 0.2f),
                var other => throw ctx.Fail(other ?? "", $"no mesh named '{other}' (box, cube, sphere, capsule, cylinder, cone, plane, quad, torus, or a recipe object)"),
            };
        }
        if (value.ValueKind != JsonValueKind.Object) throw ctx.Fail("mesh", "a mesh is a name such as \"sphere\" or a recipe object such as {\"box\": [1, 2, 1]}");
        var (kind, v) = RecipeReader.Single(value, ctx, "mesh");
        switch (kind)
        {
            case "box":
                {
                    var s = RecipeReader.Numbers(v, 3, "box", ctx);
                    return MeshRecipes.Box(new Vector3(RecipeReader.Positive(s[0], "box", ctx), RecipeReader.Positive(s[1], "box", ctx), RecipeReader.Positive(s[2], "box", ctx)));
                }
            case "sphere":
                {
                    var r = v.ValueKind == JsonValueKind.Number ? new RoundRecipe { Radius = v.GetSingle() } : ctx.Read<RoundRecipe>(v);
                    return MeshRecipes.Sphere(RecipeReader.Positive(r.Radius, "radius", ctx), Segments(r.Segments, ctx), RecipeReader.Count(r.Rings, 3, 128, "rings", ctx));
                }
            case "capsule":
                {
                    var r = ctx.Read<RoundRecipe>(v);
                    float radius = RecipeReader.Positive(r.Radius, "radius", ctx);
                    float height = r.Height ?? 2f;
                    if (height < 2 * radius) throw ctx.Fail("height", $"a capsule's height ({height}) must be at least its two radii ({2 * radius})");
                    return MeshRecipes.Capsule(radius, height, Segments(r.Segments, ctx));
                }
            case "cylinder":
                {
                    var r = ctx.Read<RoundRecipe>(v);
                    return MeshRecipes.Cylinder(RecipeReader.Positive(r.Radius, "radius", ctx), RecipeReader.Positive(r.Height ?? 1f, "height", ctx), Segments(r.Segments, ctx));
                }
            case "cone":
                {
                    var r = ctx.Read<RoundRecipe>(v);
                    return MeshRecipes.Cone(RecipeReader.Positive(r.Radius, "radius", ctx), RecipeReader.Positive(r.Height ?? 1f, "height", ctx), Segments(r.Segments, ctx));
                }
            case "plane":
                {
                    if (v.ValueKind == JsonValueKind.Array || v.ValueKind == JsonValueKind.Number)
                    {
                        var s = RecipeReader.Numbers(v, 2, "plane", ctx);
                        return MeshRecipes.Plane(RecipeReader.Positive(s[0], "plane", ctx), RecipeReader.Positive(s[1], "plane", ctx), 1);
                    }
                    var p = ctx.Read<PlaneRecipe>(v);
                    return MeshRecipes.Plane(RecipeReader.Positive(p.Size.X, "size", ctx), RecipeReader.Positive(p.Size.Y, "size", ctx), RecipeReader.Count(p.Subdivisions, 1, 250, "subdivisions", ctx));
                }
            case "quad":
                {
                    var s = RecipeReader.Numbers(v, 2, "quad", ctx);
                    return MeshRecipes.Quad(RecipeReader.Positive(s[0], "quad", ctx), RecipeReader.Positive(s[1], "quad", ctx));
                }
            case "torus":
                {
                    var t = ctx.Read<TorusRecipe>(v);
                    float radius = RecipeReader.Positive(t.Radius, "radius", ctx), tube = RecipeReader.Positive(t.Tube, "tube", ctx);
                    if (tube >= radius) throw ctx.Fail("tube", $"a torus's tube ({tube}) must be thinner than its radius ({radius})");
                    return MeshRecipes.Torus(radius, tube, Segments(t.Segments, ctx), RecipeReader.Count(t.Sides, 3, 128, "sides", ctx));
                }
            case "lathe":
                {
                    var l = ctx.Read<LatheRecipe>(v);
                    if (l.Profile == null || l.Profile.Count < 2) throw ctx.Fail("profile", "a lathe needs a 'profile' of at least two [r, y] points");
                    foreach (var p in l.Profile)
                    {
                        if (p.X < 0) throw ctx.Fail("profile", $"a lathe profile point's distance from the axis cannot be negative ({p.X})");
                    }
                    return Guarded(() => MeshRecipes.Lathe(l.Profile, Segments(l.Segments, ctx)), "profile", ctx);
                }
            case "extrude":
                {
                    var e = ctx.Read<ExtrudeRecipe>(v);
                    if (e.Outline == null || e.Outline.Count < 3) throw ctx.Fail("outline", "an extrusion needs an 'outline' of at least three [x, y] points");
                    float d = RecipeReader.Positive(e.Depth, "depth", ctx);
                    return Guarded(() => MeshRecipes.Extrude(e.Outline, d), "outline", ctx);
                }
            case "terrain":
                {
                    var t = ctx.Read<TerrainRecipe>(v);
                    return MeshRecipes.Terrain(new Vector2(RecipeReader.Positive(t.Size.X, "size", ctx), RecipeReader.Positive(t.Size.Y, "size", ctx)),
                        RecipeReader.Count(t.Resolution, 1, 250, "resolution", ctx), t.Height, t.Seed, RecipeReader.Positive(t.FeatureSize, "featureSize", ctx), MathF.Max(0, t.FlatRadius));
                }
            case "combine":
                {
                    if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) throw ctx.Fail("combine", "'combine' expects a list of parts {\"mesh\": ..., \"position\": [x, y, z], ...}");
                    var parts = new List<MeshPart>();
                    foreach (var part in v.EnumerateArray()) parts.Add(Part(part, ctx, depth));
                    return MeshRecipes.Combine(parts);
                }
            case "recipe":
                {
                    if (v.ValueKind != JsonValueKind.String) throw ctx.Fail("recipe", "'recipe' expects the path of a JSON file in the content folder");
                    return Make(ctx.ReadJson(v.GetString()!), ctx, depth + 1);
                }
            default:
                throw ctx.Fail(kind, $"no mesh recipe '{kind}' (box, sphere, capsule, cylinder, cone, plane, quad, torus, lathe, extrude, terrain, combine, recipe)");
        }
    }

    private MeshPart Part(JsonElement part, AssetContext ctx, int depth)
    {
        if (part.ValueKind != JsonValueKind.Object || !part.TryGetProperty("mesh", out var m)) throw ctx.Fail("combine", "each part of 'combine' needs a \"mesh\"");
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        var scale = Vector3.One;
        Color? tint = null;
        foreach (var p in part.EnumerateObject())
        {
            switch (p.Name)
            {
                case "mesh": break;
                case "position": position = RecipeReader.Vector3Of(p.Value, "position", ctx); break;
                case "rotation": rotation = RecipeReader.Vector3Of(p.Value, "rotation", ctx); break;
                case "scale": scale = RecipeReader.Vector3Of(p.Value, "scale", ctx); break;
                case "color": tint = RecipeReader.ColorOf(p.Value, "color", ctx); break;
                default: throw ctx.Fail(p.Name, $"a part of 'combine' has 'mesh', 'position', 'rotation', 'scale' and 'color', not '{p.Name}'");
            }
        }
        var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(rotation)) * Matrix4x4.CreateTranslation(position);
        return new MeshPart(Make(m, ctx, depth + 1), matrix, tint);
    }

    private static int Segments(int n, AssetContext ctx) => RecipeReader.Count(n, 3, 256, "segments", ctx);

    private static Mesh Guarded(Func<Mesh> make, string name, AssetContext ctx)
    {
        try
        {
            return make();
        }
        catch (ArgumentException e)
        {
            throw ctx.Fail(name, e.Message);
        }
    }

    /// <summary>Fields of the round recipes (sphere, capsule, cylinder, cone).</summary>
    public sealed class RoundRecipe
    {
        public float Radius = 0.5f;
        public float? Height;
        public int Segments = 24;
        public int Rings = 16;
    }

    public sealed class PlaneRecipe
    {
        public Vector2 Size = new(10, 10);
        public int Subdivisions = 1;
    }

    public sealed class TorusRecipe
    {
        public float Radius = 0.5f;
        public float Tube = 0.2f;
        public int Segments = 32;
        public int Sides = 16;
    }

    public sealed class LatheRecipe
    {
        public List<Vector2>? Profile;
        public int Segments = 24;
    }

    public sealed class ExtrudeRecipe
    {
        public List<Vector2>? Outline;
        public float Depth = 1f;
    }

    public sealed class TerrainRecipe
    {
        public Vector2 Size = new(60, 60);
        public int Resolution = 64;
        public float Height = 3f;
        public int Seed = 1;
        public float FeatureSize = 12f;
        public float FlatRadius;
    }
}
