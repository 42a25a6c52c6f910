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

    /// <summary>
    /// Why the content folder <paramref name="root"/> (null: the default one) cannot be used at all (missing, a
    /// file, or without a single scene), or null when it can.
    /// </summary>
    public static string? FolderProblem(string? root)
    {
        string full;
        try
        {
            full = Path.GetFullPath(root ?? FindDefaultRoot());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the content folder '{root}' is not a usable path";
        }
        if (File.Exists(full)) return $"the content folder {full} is a file, not a folder";
        if (!Directory.Exists(full)) return $"the content folder {full} does not exist";
        var scenes = Path.Combine(full, "scenes");
        if (!Directory.Exists(scenes) || Directory.GetFiles(scenes, "*.json").Length == 0) return $"the content folder {full} holds no scenes (scenes/NAME.json)";
        return null;
    }

    /// <summary>
    /// The scene the program opens when none is named: content/project.json's "firstScene", else the first scene
    /// by name when there is no project file. Null, with the errors logged, when the project file is broken.
    /// </summary>
    public string? FirstScene()
    {
        var errors = new List<SceneDataError>();
        var first = ProjectFirstScene(errors, out bool hasProject);
        foreach (var e in errors) world.Log.Error(e.ToString());
        if (errors.Count > 0) return null;
        return hasProject ? first : SceneNames().FirstOrDefault();
    }

    private static readonly HashSet<string> ProjectKeys = new(StringComparer.Ordinal) { "firstScene" };

    /// <summary>Reads and checks content/project.json like any content file: its shape, and that the first scene exists.</summary>
    private string? ProjectFirstScene(List<SceneDataError> errors, out bool hasProject)
    {
        const string display = "content/project.json";
        var file = Path.Combine(Root, "project.json");
        hasProject = File.Exists(file) || Directory.Exists(file);
        if (!hasProject) return null;
        using var doc = ContentFiles.ReadJson(file, display, out var readError);
        if (doc == null)
        {
            errors.Add(readError!);
            return null;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneDataError(display, "$", "project", "the project file holds one JSON object"));
            return null;
        }
        foreach (var p in root.EnumerateObject())
        {
            if (!ProjectKeys.Contains(p.Name)) errors.Add(new SceneDataError(display, $"$.{p.Name}", p.Name, $"unknown project property '{p.Name}' (the project file has 'firstScene')"));
        }
        if (!root.TryGetProperty("firstScene", out var f))
        {
            errors.Add(new SceneDataError(display, "$.firstScene", "firstScene", "the project file names the scene to open first in 'firstScene'"));
            return null;
        }
        if (f.ValueKind != JsonValueKind.String)
        {
            errors.Add(new SceneDataError(display, "$.firstScene", "firstScene", $"'firstScene' is the name of a scene, not {ValueConverter.Describe(f)}"));
            return null;
        }
        string name = f.GetString()!;
        if (name.Contains('/') || !ContentPaths.TryResolve(Root, "scenes/" + name, ".json", out _, out _))
        {
            errors.Add(new SceneDataError(display, "$.firstScene", name, $"'firstScene' names no scene of scenes/: '{name}'"));
            return null;
        }
        return name;
    }

    /// <summary>The description of a scene, read from its file alone (for a list); null when the file cannot be read.</summary>
    public string? Describe(string name)
    {
        if (name.Contains('/') || !ContentPaths.TryResolve(Root, "scenes/" + name, ".json", out var full, out _)) return null;
        using var doc = ContentFiles.ReadJson(full, $"content/scenes/{name}.json", out _);
        if (doc == null || doc.RootElement.ValueKind != JsonValueKind.Object) return null;
        return doc.RootElement.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : "";
    }

    /// <summary>Reads and checks a scene; every problem is returned, and <paramref name="prepared"/> is set only when there is none.</summary>
    public IReadOnlyList<SceneDataError> CheckScene(string name, out PreparedScene? prepared)
    {
        using var session = new ContentSession(this);
        return CheckScene(name, session, out prepared);
    }

    private IReadOnlyList<SceneDataError> CheckScene(string name, ContentSession session, out PreparedScene? prepared)
    {
        prepared = null;
        var errors = new List<SceneDataError>();
        string full = "", why = "a scene name has no '/'";
        if (name.Contains('/') || !ContentPaths.TryResolve(Root, "scenes/" + name, ".json", out full, out why))
        {
            errors.Add(new SceneDataError("content/scenes", "$", name, $"no scene '{name}' ({why})"));
            return errors;
        }
        SceneNode? scene = null;
        Guarded(errors, $"content/scenes/{name}.json", () =>
        {
            scene = new SceneParser(session, errors).ParseScene(name, full);
            if (scene == null) return;
            var checker = new NodeChecker(session, errors, scene);
            checker.Check(scene.Roots);
            if (scene.Environment is { } env)
                checker.Converter.Convert(env, typeof(SceneEnvironment), scene.EnvironmentOrigin, "environment", new ObjectNode { Name = "", Origin = scene.EnvironmentOrigin });
        });
        if (errors.Count == 0 && scene != null) prepared = new PreparedScene(scene);
        return errors.Distinct().ToList();
    }

    /// <summary>
    /// Runs a check so that nothing in the data can end it with an exception: what the rules above missed is still
    /// one error naming the file, never a crash.
    /// </summary>
    private static void Guarded(List<SceneDataError> errors, string file, Action check)
    {
        try
        {
            check();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errors.Add(new SceneDataError(file, "$", file, $"the data could not be checked ({e.GetType().Name}: {e.Message})"));
        }
    }

    /// <summary>Reads and checks one template file on its own.</summary>
    public IReadOnlyList<SceneDataError> CheckTemplate(string relativePath)
    {
        using var session = new ContentSession(this);
        return CheckTemplate(relativePath, session);
    }

    private IReadOnlyList<SceneDataError> CheckTemplate(string relativePath, ContentSession session)
    {
        var errors = new List<SceneDataError>();
        string file = "content/" + relativePath + ".json";
        Guarded(errors, file, () => new NodeChecker(session, errors, null).CheckTemplate(relativePath, new DataOrigin(file, "$")));
        return errors;
    }

    /// <summary>
    /// Checks the project file, every scene, every template and every asset file; the list of every problem found.
    /// One reading serves them all, so each file is read and each template expanded once.
    /// </summary>
    public IReadOnlyList<SceneDataError> CheckAll()
    {
        var all = new List<SceneDataError>();
        ProjectFirstScene(all, out _);
        using var session = new ContentSession(this);
        foreach (var s in SceneNames()) all.AddRange(CheckScene(s, session, out _));
        foreach (var t in TemplatePaths()) all.AddRange(CheckTemplate(t, session));
        foreach (var f in Assets.All)
        {
            if (f is IAssetFileCheck files) Guarded(all, "content", () => all.AddRange(files.CheckFiles(this)));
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
        using var session = new ContentSession(this);
        Guarded(local, "content/" + relativePath + ".json", () => new NodeChecker(session, local, null).CheckTemplate(relativePath, at));
        SceneObject? proto = null;
        if (local.Count == 0 && session.Templates.TryGetValue(relativePath, out var entry) && entry.Node != null)
        {
            prototypes[relativePath] = null; // guards against a template whose fields name itself
            var builder = new SceneBuilder(world, this, asTemplate: true);
            proto = builder.Make(entry.Node, null);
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
    public SceneObject? FindByPath(string path) => ScenePaths.Find(world.RootObjects, path, activeOnly: false);

    /// <summary>Converts JSON into a plain data object with the scene data rules; errors throw.</summary>
    internal object? ConvertPlain(JsonElement value, Type type, DataOrigin at)
    {
        var errors = new List<SceneDataError>();
        var converter = new ValueConverter(this, errors, PlainData.Instance);
        var result = converter.Convert(value, type, at, type.Name, new ObjectNode { Name = "", Origin = at });
        if (errors.Count > 0) throw new SceneDataException(errors);
        return result;
    }

    /// <summary>Plain data (a recipe, the environment) holds values only: no references, templates or bindings.</summary>
    private sealed class PlainData : IReferenceResolver
    {
        public static readonly PlainData Instance = new();

        public bool Building => true;

        public AssetBudget? Budget => null;

        public object? Reference(string path, Type type, DataOrigin at, string name, ObjectNode owner) =>
            throw new SceneDataException(new SceneDataError(at.File, at.JsonPath, name, $"'{name}' is plain data and cannot refer to '{path}'"));

        public object? Template(string path, DataOrigin at) =>
            throw new SceneDataException(new SceneDataError(at.File, at.JsonPath, path, "plain data cannot name a template"));

        public bool Bind(MethodBinding binding, ArgumentKind kind, DataOrigin at, ObjectNode owner) =>
            throw new SceneDataException(new SceneDataError(at.File, at.JsonPath, binding.Method, "plain data cannot bind a method"));
    }
}
