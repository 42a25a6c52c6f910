using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>
/// Makes an asset (a mesh, a sound, a texture...) from what scene data writes for it: a name such as
/// "sphere" or "shot", or an inline recipe object. Subsystems register one factory per asset type.
/// </summary>
public interface IAssetFactory
{
    Type AssetType { get; }

    /// <summary>Makes the asset; calls <see cref="AssetContext.Fail"/> (which throws) when the data cannot make one.</summary>
    object Create(JsonElement value, AssetContext context);

    /// <summary>
    /// Checks what <see cref="Create"/> would be given, against the asset's budgets and the scene's
    /// (<see cref="AssetContext.Charge"/>), without making anything costly; the result is what a component's own
    /// data check may look at (null will do). Factories whose assets are cheap to make just make them.
    /// </summary>
    object? Check(JsonElement value, AssetContext context) => Create(value, context);
}

/// <summary>
/// What a check has counted of the assets one scene (or template) would make, different recipes once each, so a
/// scene that names a thousand different large textures is refused before any is made.
/// </summary>
public sealed class AssetBudget
{
    private readonly HashSet<string> counted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> totals = new(StringComparer.Ordinal);
    private readonly HashSet<string> exceeded = new(StringComparer.Ordinal);

    /// <summary>What factories keep between the mentions of one check (the size an image was first given...).</summary>
    public Dictionary<string, object> Notes { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts <paramref name="amount"/> of <paramref name="kind"/> for the recipe <paramref name="key"/>, once per
    /// recipe; the reason when this takes the total past <paramref name="limit"/> (said once per kind), else null.
    /// </summary>
    public string? Charge(string kind, string key, double amount, double limit, string unit)
    {
        if (!counted.Add(kind + "\n" + key)) return null;
        double total = totals.GetValueOrDefault(kind) + amount;
        totals[kind] = total;
        if (total <= limit || !exceeded.Add(kind)) return null;
        return $"the {kind} of this scene would come to {total:#,0} {unit}; one scene makes at most {limit:#,0}";
    }
}

/// <summary>What an asset factory may use: the content folder (safely) and a way to report bad data.</summary>
public sealed class AssetContext
{
    internal AssetContext(ContentLibrary content, DataOrigin origin, AssetBudget? budget = null)
    {
        Content = content;
        Origin = origin;
        Budget = budget;
    }

    public ContentLibrary Content { get; }

    public DataOrigin Origin { get; }

    /// <summary>The check's count of assets; null while building.</summary>
    public AssetBudget? Budget { get; }

    /// <summary>The same context at another JSON path (a part of a recipe).</summary>
    public AssetContext At(string suffix) => new(Content, new DataOrigin(Origin.File, Origin.JsonPath + suffix), Budget);

    /// <summary>While checking, counts the recipe against the scene's total for its kind; fails when that is exceeded.</summary>
    public void Charge(string kind, string key, double amount, double limit, string unit)
    {
        if (Budget?.Charge(kind, key, amount, limit, unit) is { } problem) throw Fail(kind, problem);
    }

    /// <summary>Stops making the asset with one error that names the file, the JSON path and <paramref name="name"/>.</summary>
    public Exception Fail(string name, string message) =>
        throw new SceneDataException(new SceneDataError(Origin.File, Origin.JsonPath, name, message));

    /// <summary>Reads a JSON file of the content folder (comments and trailing commas allowed); fails for unsafe or missing paths.</summary>
    public JsonElement ReadJson(string relativePath)
    {
        if (!ContentPaths.TryResolve(Content.Root, relativePath, ".json", out var full, out var why))
            throw Fail(relativePath, why);
        using var doc = ContentFiles.ReadJson(full, "content/" + relativePath + ".json", out var error);
        if (doc == null) throw new SceneDataException(error!);
        // The recipe read from it may be kept (a cached mesh or sprite), so it is copied out of the document.
        return doc.RootElement.Clone();
    }

    /// <summary>True when the content folder has the JSON file <paramref name="relativePath"/>.</summary>
    public bool Exists(string relativePath) => ContentPaths.TryResolve(Content.Root, relativePath, ".json", out _, out _);

    /// <summary>Converts JSON into a plain data object of type <typeparamref name="T"/> with the scene data rules (for recipe objects).</summary>
    public T Read<T>(JsonElement value) => (T)Content.ConvertPlain(value, typeof(T), Origin)!;

    /// <summary>A finite number inside the bounds of scene data; fails naming <paramref name="name"/> otherwise.</summary>
    public float Number(JsonElement v, string name)
    {
        if (SceneNumbers.TryRead(v, out float f)) return f;
        throw Fail(name, v.ValueKind == JsonValueKind.Number ? $"'{name}': {SceneNumbers.Refusal(v)}" : $"'{name}' expects a number, not {ValueConverter.Describe(v)}");
    }
}

/// <summary>A factory whose assets have content files of their own: --check checks every one of them.</summary>
public interface IAssetFileCheck
{
    IReadOnlyList<SceneDataError> CheckFiles(ContentLibrary content);
}

/// <summary>The asset factories, by asset type.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<Type, IAssetFactory> factories = new();

    /// <summary>Held while a factory makes an asset, so a scene can be read on a worker thread while frames go on.</summary>
    public object Sync { get; } = new();

    public void Register(IAssetFactory factory) => factories[factory.AssetType] = factory;

    public IAssetFactory? Find(Type type) => factories.TryGetValue(type, out var f) ? f : null;

    public IEnumerable<IAssetFactory> All => factories.Values;
}
