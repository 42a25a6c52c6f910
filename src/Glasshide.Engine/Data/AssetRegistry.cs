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
}

/// <summary>What an asset factory may use: the content folder (safely) and a way to report bad data.</summary>
public sealed class AssetContext
{
    internal AssetContext(ContentLibrary content, DataOrigin origin)
    {
        Content = content;
        Origin = origin;
    }

    public ContentLibrary Content { get; }

    public DataOrigin Origin { get; }

    /// <summary>Stops making the asset with one error that names the file, the JSON path and <paramref name="name"/>.</summary>
    public Exception Fail(string name, string message) =>
        throw new SceneDataException(new SceneDataError(Origin.File, Origin.JsonPath, name, message));

    /// <summary>Reads a JSON file of the content folder (comments and trailing commas allowed); fails for unsafe or missing paths.</summary>
    public JsonElement ReadJson(string relativePath)
    {
        if (!ContentPaths.TryResolve(Content.Root, relativePath, ".json", out var full, out var why))
            throw Fail(relativePath, why);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(full), SceneParser.JsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw Fail(relativePath, $"'{relativePath}' is not valid JSON: {e.Message}");
        }
    }

    /// <summary>True when the content folder has the JSON file <paramref name="relativePath"/>.</summary>
    public bool Exists(string relativePath) => ContentPaths.TryResolve(Content.Root, relativePath, ".json", out _, out _);

    /// <summary>Converts JSON into a plain data object of type <typeparamref name="T"/> with the scene data rules (for recipe objects).</summary>
    public T Read<T>(JsonElement value) => (T)Content.ConvertPlain(value, typeof(T), Origin)!;
}

/// <summary>A factory whose assets have content files of their own: --check makes every one of them.</summary>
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
