using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Makes the textures of a scene that passed its check (its budgets included), all at once on the machine's cores,
/// before the scene is built one object after the other: procedural textures are the slowest part of making a scene,
/// and each is independent.
/// It looks through the scene file and the templates it uses for "texture" recipes; what it makes is kept by the
/// factory, so the build that follows finds it made. A recipe it cannot make is left to the build to report.
/// </summary>
internal static class TextureWarmer
{
    /// <summary>How deep templates that use other templates are followed.</summary>
    private const int MaxDepth = 8;

    public static void Warm(ContentLibrary content, TextureFactory textures, string scene)
    {
        var recipes = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Collect(content, "scenes/" + scene, recipes, seen, 0);
        if (recipes.Count == 0) return;
        Parallel.ForEach(recipes.Values, recipe =>
        {
            try
            {
                textures.Make(recipe, new AssetContext(content, new DataOrigin("(warm-up)", "$")));
            }
            catch (SceneDataException)
            {
                // The build reports it, with the place it was written.
            }
        });
    }

    private static void Collect(ContentLibrary content, string relative, Dictionary<string, JsonElement> into, HashSet<string> seen, int depth)
    {
        if (depth > MaxDepth || !seen.Add(relative)) return;
        if (!ContentPaths.TryResolve(content.Root, relative, ".json", out var file, out _)) return;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), SceneParser.JsonOptions);
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return;
        }
        Walk(content, root, into, seen, depth);
    }

    private static void Walk(ContentLibrary content, JsonElement e, Dictionary<string, JsonElement> into, HashSet<string> seen, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "texture" && p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Object) into.TryAdd(RecipeReader.Key(p.Value), p.Value);
                    else if (p.Name == "use" && p.Value.ValueKind == JsonValueKind.String) Collect(content, p.Value.GetString()!, into, seen, depth + 1);
                    else Walk(content, p.Value, into, seen, depth);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(content, item, into, seen, depth);
                break;
        }
    }
}
