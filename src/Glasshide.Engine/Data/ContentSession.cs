using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>A template file read and expanded once: its node (null when it has errors), the errors, and how deep it nests templates.</summary>
internal sealed class TemplateEntry
{
    public ObjectNode? Node { get; init; }

    public required IReadOnlyList<SceneDataError> Errors { get; init; }

    /// <summary>Templates nested in it, itself counted: 1 for a template that uses none.</summary>
    public int Depth { get; init; }
}

/// <summary>
/// One reading of the content folder (a check of everything, or the load of one scene): every file is read and
/// parsed at most once and every template expanded at most once, whatever uses it and however often, so checking
/// takes time in proportion to the content. Its documents go back to the parser's pool when it is disposed: what is
/// kept past it (field values, a scene's environment) is copied out of them.
/// </summary>
internal sealed class ContentSession : IDisposable
{
    private readonly Dictionary<string, JsonDocument?> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDataError?> fileErrors = new(StringComparer.Ordinal);

    public ContentSession(ContentLibrary content) => Content = content;

    public ContentLibrary Content { get; }

    /// <summary>Template files read so far, by path ("templates/bullet").</summary>
    public Dictionary<string, TemplateEntry> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>Templates whose own check has run in this reading.</summary>
    public HashSet<string> CheckedTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>The parsed JSON of a content file (read once), or null with the error.</summary>
    public JsonDocument? Json(string fullPath, string display, out SceneDataError? error)
    {
        if (!files.TryGetValue(fullPath, out var doc))
        {
            doc = ContentFiles.ReadJson(fullPath, display, out var e);
            files[fullPath] = doc;
            fileErrors[fullPath] = e;
        }
        error = fileErrors[fullPath];
        return doc;
    }

    public void Dispose()
    {
        foreach (var doc in files.Values) doc?.Dispose();
        files.Clear();
    }
}
