using System.Text.Json;
using Glasshide.Engine.Audio.Synthesis;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Makes the <see cref="AudioClip"/> that scene data names: <c>"click"</c> reads content/sounds/click.json, an
/// object is a recipe written in place. Synthesised clips are kept by recipe, so a sound named by many objects
/// (or scenes) is made once.
/// </summary>
internal sealed class ClipFactory : IAssetFactory, IAssetFileCheck
{
    private const string Folder = "sounds";

    private readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    public Type AssetType => typeof(AudioClip);

    public object Create(JsonElement value, AssetContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return Named(value.GetString()!, context.Content, context.Origin);
            case JsonValueKind.Object:
                string name = value.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "recipe";
                return FromRecipe(value, name, context.Content, context.Origin);
            default:
                throw context.Fail("clip", $"a clip is the name of a sound (content/sounds/NAME.json) or a recipe object, not {ValueConverter.Describe(value)}");
        }
    }

    /// <summary>The clip of content/sounds/<paramref name="name"/>.json; bad data throws with every problem named.</summary>
    public AudioClip Named(string name, ContentLibrary content, DataOrigin usedAt)
    {
        if (!ContentPaths.TryResolve(content.Root, Folder + "/" + name, ".json", out var file, out var why))
        {
            throw new SceneDataException(new SceneDataError(usedAt.File, usedAt.JsonPath, name,
                $"no sound '{name}' in content/{Folder}: {why}"));
        }
        var origin = new DataOrigin($"content/{Folder}/{name}.json", "$");
        JsonElement recipe;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), SceneParser.JsonOptions);
            recipe = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneDataException(new SceneDataError(origin.File, "$", name, $"the sound recipe is not valid JSON: {e.Message}"));
        }
        catch (IOException e)
        {
            throw new SceneDataException(new SceneDataError(origin.File, "$", name, $"the sound recipe cannot be read: {e.Message}"));
        }
        return FromRecipe(recipe, name, content, origin);
    }

    private AudioClip FromRecipe(JsonElement json, string name, ContentLibrary content, DataOrigin origin)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new SceneDataException(new SceneDataError(origin.File, origin.JsonPath, name, $"a sound recipe is an object with 'layers', not {ValueConverter.Describe(json)}"));
        string key = name + "\n" + json.GetRawText();
        if (cache.TryGetValue(key, out var clip)) return clip;
        var recipe = (SoundRecipe)content.ConvertPlain(json, typeof(SoundRecipe), origin)!;
        var errors = RecipeChecker.Check(recipe, origin);
        if (errors.Count > 0) throw new SceneDataException(errors);
        clip = Synthesiser.Render(recipe, name);
        cache[key] = clip;
        return clip;
    }

    /// <summary>Makes every recipe of content/sounds, so --check reports those no scene uses yet.</summary>
    public IReadOnlyList<SceneDataError> CheckFiles(ContentLibrary content)
    {
        var errors = new List<SceneDataError>();
        var dir = Path.Combine(content.Root, Folder);
        if (!Directory.Exists(dir)) return errors;
        foreach (var f in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(dir, f).Replace('\\', '/')[..^".json".Length];
            try
            {
                Named(name, content, new DataOrigin($"content/{Folder}", "$"));
            }
            catch (SceneDataException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        return errors;
    }
}
