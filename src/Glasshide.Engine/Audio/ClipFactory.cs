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

    public object Create(JsonElement value, AssetContext context) => Make(value, context, checking: false)!;

    /// <summary>Checks the recipe against its budgets and counts its seconds against the scene's, synthesising nothing.</summary>
    public object? Check(JsonElement value, AssetContext context) => Make(value, context, checking: true);

    private AudioClip? Make(JsonElement value, AssetContext context, bool checking)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return Named(value.GetString()!, context, checking);
            case JsonValueKind.Object:
                string name = value.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "recipe";
                return FromRecipe(value, name, context, context.Origin, checking);
            default:
                throw context.Fail("clip", $"a clip is the name of a sound (content/sounds/NAME.json) or a recipe object, not {ValueConverter.Describe(value)}");
        }
    }

    /// <summary>The clip of content/sounds/<paramref name="name"/>.json; bad data throws with every problem named.</summary>
    public AudioClip Named(string name, ContentLibrary content, DataOrigin usedAt) => Named(name, new AssetContext(content, usedAt), checking: false)!;

    private AudioClip? Named(string name, AssetContext context, bool checking)
    {
        if (!ContentPaths.TryResolve(context.Content.Root, Folder + "/" + name, ".json", out var file, out var why))
        {
            throw new SceneDataException(new SceneDataError(context.Origin.File, context.Origin.JsonPath, name,
                $"no sound '{name}' in content/{Folder}: {why}"));
        }
        var origin = new DataOrigin($"content/{Folder}/{name}.json", "$");
        using var doc = ContentFiles.ReadJson(file, origin.File, out var error);
        if (doc == null) throw new SceneDataException(error!);
        return FromRecipe(doc.RootElement, name, context, origin, checking);
    }

    private AudioClip? FromRecipe(JsonElement json, string name, AssetContext context, DataOrigin origin, bool checking)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new SceneDataException(new SceneDataError(origin.File, origin.JsonPath, name, $"a sound recipe is an object with 'layers', not {ValueConverter.Describe(json)}"));
        string key = name + "\n" + json.GetRawText();
        if (cache.TryGetValue(key, out var clip)) return clip;
        var recipe = (SoundRecipe)context.Content.ConvertPlain(json, typeof(SoundRecipe), origin)!;
        var errors = RecipeChecker.Check(recipe, origin);
        if (errors.Count > 0) throw new SceneDataException(errors);
        if (checking)
        {
            double seconds = (recipe.Length ?? Synthesiser.NaturalLength(recipe)) * (recipe.Stereo ? 2 : 1);
            context.Charge("sound seconds", key, seconds, SceneLimits.MaxSceneSoundSeconds, "seconds");
            context.Charge("sound synthesis", key, Synthesiser.Work(recipe), SceneLimits.MaxSceneSoundWork, "seconds of samples");
            return null;
        }
        clip = Synthesiser.Render(recipe, name);
        cache[key] = clip;
        return clip;
    }

    /// <summary>Checks every recipe of content/sounds, so --check reports those no scene uses yet; none is synthesised.</summary>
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
                Named(name, new AssetContext(content, new DataOrigin($"content/{Folder}", "$"), new AssetBudget()), checking: true);
            }
            catch (SceneDataException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        return errors;
    }
}
