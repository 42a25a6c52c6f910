using System.Text.Json;
using Glasshide.Engine.Audio.Synthesis;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Makes the <see cref="AudioClip"/> that scene data names: <c>"click"</c> reads content/sounds/click.json, an
/// object is a recipe written in place. Synthesised clips are kept by recipe, so a sound named by many objects
/// (or scenes) is made once; with a <see cref="SoundCache"/>, once across runs too.
/// </summary>
internal sealed class ClipFactory : IAssetFactory, IAssetFileCheck
{
    private const string Folder = "sounds";

    private readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    private readonly SoundCache? disk;

    public ClipFactory(SoundCache? disk = null) => this.disk = disk;

    public Type AssetType => typeof(AudioClip);

    /// <summary>Clips made so far (for tests).</summary>
    internal int MadeCount => cache.Count;

    public object Create(JsonElement value, AssetContext context) => Make(value, context, checking: false)!;

    /// <summary>Checks the recipe against its budgets and counts its seconds against the scene's, synthesising nothing.</summary>
    public object? Check(JsonElement value, AssetContext context) => Make(value, context, checking: true);

    private AudioClip? Make(JsonElement value, AssetContext context, bool checking)
    {
        var (key, recipe, name, made) = Read(value, context);
        if (made != null) return made;
        if (checking)
        {
            Charge(key, recipe, context);
            return null;
        }
        var clip = Synthesise(key, recipe, name);
        cache[key] = clip;
        return clip;
    }

    /// <summary>Counts the recipe's seconds and synthesis work against the scene's budgets, synthesising nothing.</summary>
    private static void Charge(string key, SoundRecipe recipe, AssetContext context)
    {
        double seconds = (recipe.Length ?? Synthesiser.NaturalLength(recipe)) * (recipe.Stereo ? 2 : 1);
        context.Charge("sound seconds", key, seconds, SceneLimits.MaxSceneSoundSeconds, "seconds");
        context.Charge("sound synthesis", key, Synthesiser.Work(recipe), SceneLimits.MaxSceneSoundWork, "seconds of samples");
    }

    /// <summary>
    /// Synthesises the clips <paramref name="wanted"/> names that are not made yet, several at once, and keeps them as
    /// <see cref="Create"/> would, which then finds them made. Recipes are read while holding <paramref name="sync"/> (the
    /// registry's lock), the synthesis runs outside it; one that cannot be read or made is left for <see cref="Create"/>
    /// to report where it was written.
    /// </summary>
    public void MakeAhead(IReadOnlyList<(JsonElement Value, AssetContext Context)> wanted, object sync)
    {
        var planned = new List<(string Key, SoundRecipe Recipe, string Name)>();
        lock (sync)
        {
            foreach (var (value, context) in wanted)
            {
                try
                {
                    var (key, recipe, name, made) = Read(value, context);
                    if (made == null && !planned.Exists(p => p.Key == key)) planned.Add((key, recipe, name));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Reported by Create.
                }
            }
        }
        var clips = new AudioClip?[planned.Count];
        Parallel.For(0, planned.Count, i =>
        {
            try
            {
                clips[i] = Synthesise(planned[i].Key, planned[i].Recipe, planned[i].Name);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Made again, and reported, by Create.
            }
        });
        lock (sync)
        {
            for (int i = 0; i < planned.Count; i++)
            {
                if (clips[i] is { } clip) cache.TryAdd(planned[i].Key, clip);
            }
        }
    }

    /// <summary>The clip of a checked recipe: read from the disk cache when it holds it exactly, else made (and stored there).</summary>
    private AudioClip Synthesise(string key, SoundRecipe recipe, string name)
    {
        if (disk?.TryLoad(key, name) is { } stored) return stored;
        var clip = Synthesiser.Render(recipe, name);
        disk?.Store(key, clip);
        return clip;
    }

    /// <summary>The recipe a value names, with its cache key, checked; or the clip already made from it.</summary>
    private (string Key, SoundRecipe Recipe, string Name, AudioClip? Made) Read(JsonElement value, AssetContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return Named(value.GetString()!, context);
            case JsonValueKind.Object:
                string name = value.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "recipe";
                return FromRecipe(value, name, context, context.Origin);
            default:
                throw context.Fail("clip", $"a clip is the name of a sound (content/sounds/NAME.json) or a recipe object, not {ValueConverter.Describe(value)}");
        }
    }

    /// <summary>The clip of content/sounds/<paramref name="name"/>.json; bad data throws with every problem named.</summary>
    public AudioClip Named(string name, ContentLibrary content, DataOrigin usedAt)
    {
        var (key, recipe, _, made) = Named(name, new AssetContext(content, usedAt));
        if (made != null) return made;
        var clip = Synthesise(key, recipe, name);
        cache[key] = clip;
        return clip;
    }

    private (string Key, SoundRecipe Recipe, string Name, AudioClip? Made) Named(string name, AssetContext context)
    {
        if (!ContentPaths.TryResolve(context.Content.Root, Folder + "/" + name, ".json", out var file, out var why))
        {
            throw new SceneDataException(new SceneDataError(context.Origin.File, context.Origin.JsonPath, name,
                $"no sound '{name}' in content/{Folder}: {why}"));
        }
        var origin = new DataOrigin($"content/{Folder}/{name}.json", "$");
        using var doc = ContentFiles.ReadJson(file, origin.File, out var error);
        if (doc == null) throw new SceneDataException(error!);
        return FromRecipe(doc.RootElement, name, context, origin);
    }

    private (string Key, SoundRecipe Recipe, string Name, AudioClip? Made) FromRecipe(JsonElement json, string name, AssetContext context, DataOrigin origin)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new SceneDataException(new SceneDataError(origin.File, origin.JsonPath, name, $"a sound recipe is an object with 'layers', not {ValueConverter.Describe(json)}"));
        string key = name + "\n" + json.GetRawText();
        if (cache.TryGetValue(key, out var clip)) return (key, null!, name, clip);
        var recipe = (SoundRecipe)context.Content.ConvertPlain(json, typeof(SoundRecipe), origin)!;
        var errors = RecipeChecker.Check(recipe, origin);
        if (errors.Count > 0) throw new SceneDataException(errors);
        return (key, recipe, name, null);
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
                var context = new AssetContext(content, new DataOrigin($"content/{Folder}", "$"), new AssetBudget());
                var (key, recipe, _, made) = Named(name, context);
                if (made == null) Charge(key, recipe, context);
            }
            catch (SceneDataException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        return errors;
    }
}
