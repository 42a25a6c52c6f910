using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Data;

/// <summary>A scene that has been read and checked and can be built.</summary>
public sealed class PreparedScene
{
    internal PreparedScene(SceneNode node) => Node = node;

    internal SceneNode Node { get; }

    public string Name => Node.Name;

    public string Description => Node.Description;
}

/// <summary>
/// The content folder: scene files under scenes/, templates under templates/, recipes beside them. Reads,
/// checks and builds scenes; loads templates by path and makes copies.
/// </summary>
public sealed class ContentLibrary
{
    private readonly World world;
    private readonly Dictionary<string, SceneObject?> prototypes = new(StringComparer.Ordinal);

    internal ContentLibrary(World world, string? root, IReadOnlyList<Assembly> assemblies)
    {
        this.world = world;
        Root = Path.GetFullPath(root ?? FindDefaultRoot());
        Types = new ComponentTypes(assemblies);
    }

    /// <summary>The content folder's full path.</summary>
    public string Root { get; }

    public ComponentTypes Types { get; }

    public AssetRegistry Assets { get; } = new();

    /// <summary>The content folder next to the program, or the nearest one above the working folder.</summary>
    public static string FindDefaultRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    // ----- scenes -----

    /// <summary>Names of the scene files, sorted.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var dir = Path.Combine(Root, "scenes");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    /// <summary>Every template path (relative to the content folder, without ".json"), sorted.</summary>
    public IReadOnlyList<string> TemplatePaths()
    {
        var dir = Path.Combine(Root, "templates");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')[..^".json".Length])
            .OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    /// <summary>The scene the program opens when none is named (content/project.json "firstScene").</summary>
    public string? FirstScene()
    {
        var file = Path.Combine(Root, "project.json");
        if (!File.Exists(file)) return SceneNames().FirstOrDefault();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), SceneParser.JsonOptions);
            if (doc.RootElement.TryGetProperty("firstScene", out var f) && f.ValueKind == JsonValueKind.String) return f.GetString();
        }
        catch (JsonException e)
        {
            world.Log.Error($"content/project.json is not valid JSON: {e.Message}");
        }
        return SceneNames().FirstOrDefault();
    }

    /// <summary>Reads and checks a scene; every problem is returned, and <paramref name="prepared"/> is set only when there is none.</summary>
    public IReadOnlyList<SceneDataError> CheckScene(string name, out PreparedScene? prepared)
    {
        prepared = null;
        var errors = new List<SceneDataError>();
        if (!ContentPaths.TryResolve(Root, "scenes/" + name, ".json", out var full, out var why) || name.Contains('/'))
        {
            errors.Add(new SceneDataError("content/scenes", "$", name, $"no scene '{name}' ({why})"));
            return errors;
        }
        var templates = new Dictionary<string, ObjectNode?>(StringComparer.Ordinal);
        var parser = new SceneParser(Root, errors, templates);
        var scene = parser.ParseScene(name, full);
        if (scene == null) return errors;
        new NodeChecker(this, errors, scene, templates, new HashSet<string>(StringComparer.Ordinal)).Check(scene.Roots);
        if (scene.Environment is { } env)
            new ValueConverter(this, errors, new NodeChecker(this, errors, scene, templates, new HashSet<string>()))
                .Convert(env, typeof(SceneEnvironment), scene.EnvironmentOrigin, "environment", new ObjectNode { Name = "", Origin = scene.EnvironmentOrigin });
        if (errors.Count == 0) prepared = new PreparedScene(scene);
        return errors;
    }

    /// <summary>Reads and checks one template file on its own.</summary>
    public IReadOnlyList<SceneDataError> CheckTemplate(string relativePath)
    {
        var errors = new List<SceneDataError>();
        var templates = new Dictionary<string, ObjectNode?>(StringComparer.Ordinal);
        new NodeChecker(this, errors, null, templates, new HashSet<string>(StringComparer.Ordinal))
            .CheckTemplate(relativePath, new DataOrigin("content/" + relativePath + ".json", "$"));
        return errors;
    }

    /// <summary>Checks every scene, every template and every asset file; the list of every problem found.</summary>
    public IReadOnlyList<SceneDataError> CheckAll()
    {
        var all = new List<SceneDataError>();
        foreach (var s in SceneNames()) all.AddRange(CheckScene(s, out _));
        foreach (var t in TemplatePaths()) all.AddRange(CheckTemplate(t));
        foreach (var f in Assets.All)
        {
            if (f is IAssetFileCheck files) all.AddRange(files.CheckFiles(this));
        }
        return all.Distinct().ToList();
    }

    /// <summary>Reads and checks a scene for loading; errors are logged, one line each, and null returned.</summary>
    public PreparedScene? PrepareScene(string name)
    {
        var errors = CheckScene(name, out var prepared);
        foreach (var e in errors) world.Log.Error(e.ToString());
        if (errors.Count > 0) world.Log.Error($"Scene '{name}' not loaded: {errors.Count} error{(errors.Count == 1 ? "" : "s")} in its data.");
        return prepared;
    }

    /// <summary>Builds a checked scene into the world and brings it to life.</summary>
    internal void Build(PreparedScene prepared)
    {
        var scene = prepared.Node;
        if (scene.Environment is { } env)
        {
            var converted = ConvertPlain(env, typeof(SceneEnvironment), scene.EnvironmentOrigin);
            world.Environment = converted as SceneEnvironment ?? new SceneEnvironment();
        }
        else
        {
            world.Environment = new SceneEnvironment();
        }
        // Each scene starts under its own gravity (or the default), whatever the last scene left behind.
        world.Physics.Gravity = scene.Gravity ?? Physics.PhysicsWorld.DefaultGravity;

        var builder = new SceneBuilder(world, this, asTemplate: false);
        var made = new List<SceneObject>();
        foreach (var r in scene.Roots) made.Add(builder.Make(r, null));
        builder.SetFields();
        LogBuildErrors(builder.Errors);
        foreach (var o in made) world.Lifecycle.Awaken(o);
    }

    private void LogBuildErrors(IReadOnlyList<SceneDataError> errors)
    {
        foreach (var e in errors) world.Log.Error(e.ToString());
    }

    // ----- templates and copies -----

    /// <summary>
    /// The template at a resource path under templates/ ("effects/impactDirt"), as a model object for
    /// copies; null (with a log line) when there is none or it has errors.
    /// </summary>
    public SceneObject? LoadTemplate(string resourcePath)
    {
        var errors = new List<SceneDataError>();
        var t = TemplatePrototype("templates/" + resourcePath, new DataOrigin("(load)", resourcePath), errors);
        foreach (var e in errors) world.Log.Error(e.ToString());
        return t;
    }

    internal SceneObject? TemplatePrototype(string relativePath, DataOrigin at, List<SceneDataError> errors)
    {
        if (prototypes.TryGetValue(relativePath, out var cached)) return cached;
        var local = new List<SceneDataError>();
        var templates = new Dictionary<string, ObjectNode?>(StringComparer.Ordinal);
        var checker = new NodeChecker(this, local, null, templates, new HashSet<string>(StringComparer.Ordinal));
        checker.CheckTemplate(relativePath, at);
        SceneObject? proto = null;
        if (local.Count == 0 && templates.TryGetValue(relativePath, out var node) && node != null)
        {
            prototypes[relativePath] = null; // guards against a template whose fields name itself
            var builder = new SceneBuilder(world, this, asTemplate: true);
            proto = builder.Make(node, null);
            builder.SetFields();
            local.AddRange(builder.Errors);
        }
        errors.AddRange(local);
        prototypes[relativePath] = proto;
        return proto;
    }

    /// <summary>Copies an object built from scene data; the copy is named after it with "(Clone)" and comes to life at once.</summary>
    internal SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (original.Source is not ObjectNode node)
            throw new InvalidOperationException($"'{original.Path}' was not made from scene data and cannot be copied.");
        var clone = node.Clone();
        clone.Name = original.Name + "(Clone)";
        if (!original.IsTemplate)
        {
            // A copy of a live object starts from its present pose and active flag.
            clone.Position = original.Transform.LocalPosition;
            clone.Rotation = original.Transform.LocalEulerAngles;
            clone.Scale = original.Transform.LocalScale;
            clone.Active = original.ActiveSelf;
        }
        var builder = new SceneBuilder(world, this, asTemplate: false);
        var made = builder.Make(clone, parent);
        if (parent == null && original.Transform.Parent != null && !original.IsTemplate && !position.HasValue)
            made.Transform.Position = original.Transform.Position;
        SceneBuilder.Place(made, position, rotation);
        builder.SetFields();
        LogBuildErrors(builder.Errors);
        world.Lifecycle.Awaken(made);
        return made;
    }

    /// <summary>Any object by path from the scene's roots, inactive ones included.</summary>
    public SceneObject? FindByPath(string path)
    {
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var r in world.RootObjects)
        {
            if (r.Name != first) continue;
            var t = slash < 0 ? r.Transform : r.Transform.Find(trimmed[(slash + 1)..]);
            if (t != null) return t.Object;
        }
        return null;
    }

    /// <summary>Converts JSON into a plain data object with the scene data rules; errors throw.</summary>
    internal object? ConvertPlain(JsonElement value, Type type, DataOrigin at)
    {
        var errors = new List<SceneDataError>();
        var templates = new Dictionary<string, ObjectNode?>();
        var converter = new ValueConverter(this, errors, new NodeChecker(this, errors, null, templates, new HashSet<string>()));
        var result = converter.Convert(value, type, at, type.Name, new ObjectNode { Name = "", Origin = at });
        if (errors.Count > 0) throw new SceneDataException(errors);
        return result;
    }
}
