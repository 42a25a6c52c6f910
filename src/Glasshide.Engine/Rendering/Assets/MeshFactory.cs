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
    /// <summary>The most vertices one mesh holds (its indices are 16-bit).</summary>
    public const int MaxVertices = 65535;

    /// <summary>The most points of a lathe profile or an extruded outline.</summary>
    public const int MaxOutlinePoints = 256;

    private readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);

    // Recipes already found good by a check, with the vertices they would make.
    private readonly Dictionary<string, long> planned = new(StringComparer.Ordinal);

    public Type AssetType => typeof(Mesh);

    public object Create(JsonElement value, AssetContext context) => Make(value, context, 0);

    /// <summary>Adds every mesh made so far to <paramref name="into"/> (a scene read in the background may be adding more).</summary>
    public void CopyMade(List<Mesh> into)
    {
        lock (cache) into.AddRange(cache.Values);
    }

    /// <summary>Checks the recipe and counts the vertices it would make, against one mesh's cap and the scene's total, making nothing.</summary>
    public object? Check(JsonElement value, AssetContext context)
    {
        string key = RecipeReader.Key(value);
        if (!planned.TryGetValue(key, out long vertices))
        {
            vertices = Plan(value, context, 0).Vertices;
            planned[key] = vertices;
        }
        context.Charge("mesh vertices", key, vertices, SceneLimits.MaxSceneVertices, "vertices");
        return null;
    }

    /// <summary>A checked recipe: the most vertices it can make, and how to make it.</summary>
    private readonly record struct MeshPlan(long Vertices, Func<Mesh> Make);

    private Mesh Make(JsonElement value, AssetContext ctx, int depth)
    {
        string key = RecipeReader.Key(value);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var cached)) return cached;
        }
        var mesh = Plan(value, ctx, depth).Make();
        if (mesh.VertexCount > MaxVertices)
            throw ctx.Fail("mesh", $"the mesh has {mesh.VertexCount} vertices; one mesh holds at most {MaxVertices} (lower the resolution or split it)");
        lock (cache) cache[key] = mesh;
        return mesh;
    }

    // A drawing host lets a cached mesh's arrays go once it is on the GPU, perhaps while a scene combining it is read on a
    // worker: the part is read from the arrays found at one moment, or made afresh when they are gone.
    private Mesh PartMesh(JsonElement value, AssetContext ctx, int depth) =>
        Make(value, ctx, depth).SnapshotOfVertices() ?? Afresh(value, ctx, depth);

    // Made again from its recipe, past the cache (a recipe file's mesh is cached under the file's recipe too).
    private Mesh Afresh(JsonElement value, AssetContext ctx, int depth)
    {
        if (depth > 8) throw ctx.Fail("mesh", "mesh recipes nest too deeply (a recipe file that names itself?)");
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("recipe", out var path) && path.ValueKind == JsonValueKind.String)
            return Afresh(ctx.ReadJson(path.GetString()!), ctx, depth + 1);
        return Plan(value, ctx, depth).Make();
    }

    private MeshPlan Plan(JsonElement value, AssetContext ctx, int depth)
    {
        if (depth > 8) throw ctx.Fail("mesh", "mesh recipes nest too deeply (a recipe file that names itself?)");
        var plan = Recipe(value, ctx, depth);
        if (plan.Vertices > MaxVertices)
            throw ctx.Fail("mesh", $"the mesh would have up to {plan.Vertices:#,0} vertices; one mesh holds at most {MaxVertices:#,0} (lower the resolution or split it)");
        return plan;
    }

    // Vertices of a lathe: at most two rings per profile point (a sharp corner keeps two normals) and the caps' two.
    private static long LatheVertices(int points, int segments) => 2L * (points + 2) * (segments + 1);

    private MeshPlan Recipe(JsonElement value, AssetContext ctx, int depth)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString() switch
            {
                "box" or "cube" => new(24, () => MeshRecipes.Box(Vector3.One)),
                "sphere" => new(17 * 25, () => MeshRecipes.Sphere(0.5f)),
                "capsule" => new(LatheVertices(18, 24), () => MeshRecipes.Capsule(0.5f, 2f)),
                "cylinder" => new(LatheVertices(2, 24), () => MeshRecipes.Cylinder(0.5f, 1f)),
                "cone" => new(LatheVertices(2, 24), () => MeshRecipes.Cone(0.5f, 1f)),
                "plane" => new(25, () => MeshRecipes.Plane(10, 10, 4)),
                "quad" => new(4, () => MeshRecipes.Quad(1, 1)),
                "torus" => new(17 * 33, () => MeshRecipes.Torus(0.5f, 0.2f)),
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
                    var size = new Vector3(RecipeReader.Positive(s[0], "box", ctx), RecipeReader.Positive(s[1], "box", ctx), RecipeReader.Positive(s[2], "box", ctx));
                    return new(24, () => MeshRecipes.Box(size));
                }
            case "sphere":
                {
                    var r = v.ValueKind == JsonValueKind.Number ? new RoundRecipe { Radius = ctx.Number(v, "sphere") } : ctx.Read<RoundRecipe>(v);
                    float radius = RecipeReader.Positive(r.Radius, "radius", ctx);
                    int segments = Segments(r.Segments, ctx), rings = RecipeReader.Count(r.Rings, 3, 128, "rings", ctx);
                    // Every corner of a sphere's profile is smooth: one ring per point.
                    return new((rings + 1L) * (segments + 1), () => MeshRecipes.Sphere(radius, segments, rings));
                }
            case "capsule":
                {
                    var r = ctx.Read<RoundRecipe>(v);
                    float radius = RecipeReader.Positive(r.Radius, "radius", ctx);
                    float height = RecipeReader.Positive(r.Height ?? 2f, "height", ctx);
                    if (height < 2 * radius) throw ctx.Fail("height", $"a capsule's height ({height}) must be at least its two radii ({2 * radius})");
                    int segments = Segments(r.Segments, ctx);
                    return new(LatheVertices(18, segments), () => MeshRecipes.Capsule(radius, height, segments));
                }
            case "cylinder":
            case "cone":
                {
                    var r = ctx.Read<RoundRecipe>(v);
                    float radius = RecipeReader.Positive(r.Radius, "radius", ctx), height = RecipeReader.Positive(r.Height ?? 1f, "height", ctx);
                    int segments = Segments(r.Segments, ctx);
                    return new(LatheVertices(2, segments), kind == "cone"
                        ? () => MeshRecipes.Cone(radius, height, segments)
                        : () => MeshRecipes.Cylinder(radius, height, segments));
                }
            case "plane":
                {
                    if (v.ValueKind == JsonValueKind.Array || v.ValueKind == JsonValueKind.Number)
                    {
                        var s = RecipeReader.Numbers(v, 2, "plane", ctx);
                        float w = RecipeReader.Positive(s[0], "plane", ctx), d = RecipeReader.Positive(s[1], "plane", ctx);
                        return new(4, () => MeshRecipes.Plane(w, d, 1));
                    }
                    var p = ctx.Read<PlaneRecipe>(v);
                    float width = RecipeReader.Positive(p.Size.X, "size", ctx), depthSize = RecipeReader.Positive(p.Size.Y, "size", ctx);
                    int n = RecipeReader.Count(p.Subdivisions, 1, 250, "subdivisions", ctx);
                    return new((n + 1L) * (n + 1), () => MeshRecipes.Plane(width, depthSize, n));
                }
            case "quad":
                {
                    var s = RecipeReader.Numbers(v, 2, "quad", ctx);
                    float w = RecipeReader.Positive(s[0], "quad", ctx), h = RecipeReader.Positive(s[1], "quad", ctx);
                    return new(4, () => MeshRecipes.Quad(w, h));
                }
            case "torus":
                {
                    var t = ctx.Read<TorusRecipe>(v);
                    float radius = RecipeReader.Positive(t.Radius, "radius", ctx), tube = RecipeReader.Positive(t.Tube, "tube", ctx);
                    if (tube >= radius) throw ctx.Fail("tube", $"a torus's tube ({tube}) must be thinner than its radius ({radius})");
                    int segments = Segments(t.Segments, ctx), sides = RecipeReader.Count(t.Sides, 3, 128, "sides", ctx);
                    return new((sides + 1L) * (segments + 1), () => MeshRecipes.Torus(radius, tube, segments, sides));
                }
            case "lathe":
                {
                    var l = ctx.Read<LatheRecipe>(v);
                    if (l.Profile == null || l.Profile.Count < 2) throw ctx.Fail("profile", "a lathe needs a 'profile' of at least two [r, y] points");
                    Points(l.Profile.Count, "profile", ctx);
                    foreach (var p in l.Profile)
                    {
                        if (p.X < 0) throw ctx.Fail("profile", $"a lathe profile point's distance from the axis cannot be negative ({p.X})");
                    }
                    int segments = Segments(l.Segments, ctx);
                    var profile = l.Profile;
                    return new(LatheVertices(profile.Count, segments), () => Guarded(() => MeshRecipes.Lathe(profile, segments), "profile", ctx));
                }
            case "extrude":
                {
                    var e = ctx.Read<ExtrudeRecipe>(v);
                    if (e.Outline == null || e.Outline.Count < 3) throw ctx.Fail("outline", "an extrusion needs an 'outline' of at least three [x, y] points");
                    Points(e.Outline.Count, "outline", ctx);
                    float d = RecipeReader.Positive(e.Depth, "depth", ctx);
                    var outline = e.Outline;
                    // Four vertices per wall, one per point on each face.
                    return new(6L * outline.Count, () => Guarded(() => MeshRecipes.Extrude(outline, d), "outline", ctx));
                }
            case "terrain":
                {
                    var t = ctx.Read<TerrainRecipe>(v);
                    var size = new Vector2(RecipeReader.Positive(t.Size.X, "size", ctx), RecipeReader.Positive(t.Size.Y, "size", ctx));
                    int n = RecipeReader.Count(t.Resolution, 1, 250, "resolution", ctx);
                    float feature = RecipeReader.Positive(t.FeatureSize, "featureSize", ctx);
                    return new((n + 1L) * (n + 1), () => MeshRecipes.Terrain(size, n, t.Height, t.Seed, feature, MathF.Max(0, t.FlatRadius)));
                }
            case "combine":
                {
                    if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) throw ctx.Fail("combine", "'combine' expects a list of parts {\"mesh\": ..., \"position\": [x, y, z], ...}");
                    long vertices = 0;
                    var parts = new List<(JsonElement Mesh, Matrix4x4 Transform, Color? Tint)>();
                    foreach (var part in v.EnumerateArray())
                    {
                        var (mesh, matrix, tint) = Part(part, ctx);
                        // The parts' sum is known before any part is made: a long list of large parts stops here.
                        vertices += Plan(mesh, ctx, depth + 1).Vertices;
                        if (vertices > MaxVertices)
                            throw ctx.Fail("combine", $"the combined mesh would have more than {MaxVertices:#,0} vertices by its part {parts.Count}; one mesh holds at most {MaxVertices:#,0}");
                        parts.Add((mesh, matrix, tint));
                    }
                    return new(vertices, () => MeshRecipes.Combine(parts.Select(p => new MeshPart(PartMesh(p.Mesh, ctx, depth + 1), p.Transform, p.Tint)).ToList()));
                }
            case "recipe":
                {
                    if (v.ValueKind != JsonValueKind.String) throw ctx.Fail("recipe", "'recipe' expects the path of a JSON file in the content folder");
                    var file = ctx.ReadJson(v.GetString()!);
                    var inner = Plan(file, ctx, depth + 1);
                    return new(inner.Vertices, () => Make(file, ctx, depth + 1));
                }
            default:
                throw ctx.Fail(kind, $"no mesh recipe '{kind}' (box, sphere, capsule, cylinder, cone, plane, quad, torus, lathe, extrude, terrain, combine, recipe)");
        }
    }

    private static (JsonElement Mesh, Matrix4x4 Transform, Color? Tint) Part(JsonElement part, AssetContext ctx)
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
        return (m, matrix, tint);
    }

    private static int Segments(int n, AssetContext ctx) => RecipeReader.Count(n, 3, 256, "segments", ctx);

    private static void Points(int count, string name, AssetContext ctx)
    {
        if (count > MaxOutlinePoints) throw ctx.Fail(name, $"'{name}' has {count} points; at most {MaxOutlinePoints}");
    }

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
