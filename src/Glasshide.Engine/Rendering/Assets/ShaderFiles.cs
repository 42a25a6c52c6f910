using System.Text.Json;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Shader programs kept as GLSL 330 files of the content folder, so scene data can name a program no code
/// registers. <c>"shader": "outline"</c> in a material reads content/shaders/outline.0.frag, outline.1.frag and so
/// on (one file per pass, numbered from 0 without gaps); a pass may have its own vertex stage beside it
/// (outline.0.vert), else it gets the standard full-image one. The passes are registered in the world's
/// <see cref="ShaderLibrary"/> under the name the first time a material names it; a program registered by code
/// under that name is used as it is. What a pass can read is described on <see cref="ShaderPass"/>.
/// </summary>
public sealed class ShaderFiles : IAssetFactory, IAssetFileCheck
{
    private const string Folder = "shaders";
    private const int MaxPasses = 16;

    private readonly ShaderLibrary library;

    public ShaderFiles(ShaderLibrary library) => this.library = library;

    public Type AssetType => typeof(ShaderProgram);

    public object Create(JsonElement value, AssetContext context)
    {
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw context.Fail("shader", "a shader is the name of a program (content/shaders/NAME.0.frag, ...)");
        return Program(value.GetString()!, context.Content, context.Origin);
    }

    /// <summary>The program <paramref name="name"/>: the registered one, or one read from its files and registered now.</summary>
    public ShaderProgram Program(string name, ContentLibrary content, DataOrigin usedAt)
    {
        if (library.Find(name) is { } registered) return registered;
        var passes = ReadPasses(name, content, usedAt);
        return library.Register(name, passes);
    }

    private static ShaderPass[] ReadPasses(string name, ContentLibrary content, DataOrigin usedAt)
    {
        if (!ContentPaths.TryResolve(content.Root, $"{Folder}/{name}.0", ".frag", out var first, out var why))
        {
            throw new SceneDataException(new SceneDataError(usedAt.File, usedAt.JsonPath, name,
                $"no shader program '{name}': none is registered by that name, and content/{Folder}/{name}.0.frag cannot be used ({why})"));
        }
        var passes = new List<ShaderPass>();
        string? fragment = first;
        for (int n = 0; fragment != null && n < MaxPasses; n++)
        {
            string? vertex = ContentPaths.TryResolve(content.Root, $"{Folder}/{name}.{n}", ".vert", out var v, out _) ? v : null;
            passes.Add(new ShaderPass(vertex != null ? Source(vertex, name) : null, Source(fragment, name)));
            fragment = ContentPaths.TryResolve(content.Root, $"{Folder}/{name}.{n + 1}", ".frag", out var next, out _) ? next : null;
        }
        return passes.ToArray();
    }

    private static string Source(string file, string name)
    {
        string shown = $"content/{Folder}/{Path.GetFileName(file)}";
        string text = ContentFiles.ReadText(file, shown, out var error) ?? throw new SceneDataException(error!);
        // The driver's own message comes only when the window compiles it; catch the plainly wrong file here.
        if (!text.Contains("#version", StringComparison.Ordinal) || !text.Contains("main", StringComparison.Ordinal))
            throw new SceneDataException(new SceneDataError(shown, "$", name, "a shader file is GLSL 330 source with a '#version 330' line and a main function"));
        return text;
    }

    /// <summary>Reads every program of content/shaders, so --check reports broken files no scene uses yet.</summary>
    public IReadOnlyList<SceneDataError> CheckFiles(ContentLibrary content)
    {
        var errors = new List<SceneDataError>();
        var dir = Path.Combine(content.Root, Folder);
        if (!Directory.Exists(dir)) return errors;
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(dir).OrderBy(x => x, StringComparer.Ordinal))
        {
            string file = Path.GetFileName(f);
            string ext = Path.GetExtension(file);
            string stem = Path.GetFileNameWithoutExtension(file);
            int dot = stem.LastIndexOf('.');
            bool numbered = dot > 0 && int.TryParse(stem[(dot + 1)..], out int pass) && pass >= 0 && pass < MaxPasses;
            if (ext is not (".frag" or ".vert") || !numbered)
            {
                errors.Add(new SceneDataError($"content/{Folder}/{file}", "$", file, "shader files are named NAME.PASS.frag or NAME.PASS.vert, passes numbered from 0"));
                continue;
            }
            string name = stem[..dot];
            names.Add(name);
            if (ext == ".vert" && !File.Exists(Path.Combine(dir, stem + ".frag")))
                errors.Add(new SceneDataError($"content/{Folder}/{file}", "$", file, $"a vertex stage needs its fragment stage {stem}.frag"));
        }
        foreach (var name in names)
        {
            try
            {
                var passes = ReadPasses(name, content, new DataOrigin($"content/{Folder}", "$"));
                // A pass after a gap would never be read: name the first file left out.
                for (int n = passes.Length + 1; n < MaxPasses; n++)
                {
                    if (File.Exists(Path.Combine(dir, $"{name}.{n}.frag")))
                    {
                        errors.Add(new SceneDataError($"content/{Folder}/{name}.{n}.frag", "$", name, $"pass {passes.Length} of '{name}' is missing, so this pass is never used"));
                        break;
                    }
                }
            }
            catch (SceneDataException e)
            {
                errors.AddRange(e.Errors);
            }
        }
        return errors;
    }
}
