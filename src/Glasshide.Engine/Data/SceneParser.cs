using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>
/// Reads scene and template files into object nodes: checks their shape, expands templates ("use"), applies
/// overrides and repeat counts, resolves component types. Field values are checked later, against the component
/// types. Budgets hold before anything is copied: objects per file (templates and repeats counted in), template
/// nesting, and the range of every number once steps are applied.
/// </summary>
internal sealed class SceneParser
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = SceneLimits.MaxJsonDepth,
    };

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
        "use", "repeat", "step", "overrides",
    };

    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal)
    {
        "description", "environment", "gravity", "objects",
    };

    // What each plain property must hold; made once, as every object of every file reads them.
    private static readonly PropertyRead<string> DescriptionRead = PropertyReads.Text("the description must be a text");
    private static readonly PropertyRead<Vector3> GravityRead = PropertyReads.Vector("gravity must be an array of three numbers");
    private static readonly PropertyRead<JsonElement> ObjectsRead = PropertyReads.Kind(JsonValueKind.Array, "'objects' must be an array");
    private static readonly PropertyRead<string> UseRead = PropertyReads.Text("'use' names a template path");
    private static readonly PropertyRead<JsonElement> OverridesRead = PropertyReads.Kind(JsonValueKind.Object, "'overrides' maps child paths to changes");
    private static readonly PropertyRead<int> RepeatRead = PropertyReads.WholeNumber(0, SceneLimits.MaxRepeat, $"'repeat' is a whole number from 0 to {SceneLimits.MaxRepeat}");
    private static readonly PropertyRead<Vector3> StepRead = PropertyReads.Vector("'step' must be an array of three numbers");
    private static readonly PropertyRead<string> NameRead = PropertyReads.Text("'name' must be a non-empty text", nonEmpty: true);
    private static readonly PropertyRead<string> TagRead = PropertyReads.Text("'tag' must be a text");
    private static readonly PropertyRead<int> LayerRead = PropertyReads.WholeNumber(0, 31, "'layer' is a whole number from 0 to 31");
    private static readonly PropertyRead<bool> ActiveRead = PropertyReads.Flag("'active' is true or false");
    private static readonly PropertyRead<Vector3> PositionRead = PropertyReads.Vector("'position' must be an array of three numbers");
    private static readonly PropertyRead<Vector3> RotationRead = PropertyReads.Vector("'rotation' must be three Euler angles in degrees");
    private static readonly PropertyRead<Vector3> ScaleRead = PropertyReads.Scale("'scale' must be a number or an array of three numbers");
    private static readonly PropertyRead<JsonElement> ComponentsRead = PropertyReads.Kind(JsonValueKind.Array, "'components' must be an array");
    private static readonly PropertyRead<JsonElement> ChildrenRead = PropertyReads.Kind(JsonValueKind.Array, "'children' must be an array");

    private readonly ContentSession session;
    private readonly List<SceneDataError> errors;
    private readonly HashSet<TemplateEntry> reported = new();

    // The files being read, outermost first: the scene or template checked, then each template it uses, in turn.
    private readonly List<FileFrame> frames = new();

    public SceneParser(ContentSession session, List<SceneDataError> errors)
    {
        this.session = session;
        this.errors = errors;
    }

    private string Root => session.Content.Root;

    /// <summary>One file being read: its path, the objects it has made so far, and what it learnt on the way.</summary>
    private sealed class FileFrame
    {
        public required string Path { get; init; }

        public bool IsTemplate { get; init; }

        public int Objects;

        public long Parts;

        public int UsedDepth;

        public bool OverBudget;

        // Set when a template it uses nests too deep from where this file stands: the failure belongs to the
        // outermost file, not to this one, so this file is not kept as broken.
        public bool TooDeepHere;

        // Errors of broken templates it uses that this check had already reported: they are this file's too.
        public readonly List<SceneDataError> Inherited = new();
    }

    private FileFrame Frame => frames[^1];

    private int TemplateFrames => frames.Count(f => f.IsTemplate);

    public string DisplayName(string fullPath) =>
        "content/" + Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    private void Error(DataOrigin at, string name, string message) => errors.Add(new SceneDataError(at.File, at.JsonPath, name, message));

    /// <summary>
    /// The optional property <paramref name="key"/> of the entry at <paramref name="at"/>: false when it is absent, and
    /// false with one error naming it when <paramref name="read"/> refuses its value.
    /// </summary>
    private bool Read<T>(JsonElement el, string key, DataOrigin at, PropertyRead<T> read, out T value)
    {
        if (!el.TryGetProperty(key, out var e))
        {
            value = default!;
            return false;
        }
        if (read(e, out value, out var problem)) return true;
        Error(new DataOrigin(at.File, $"{at.JsonPath}.{key}"), key, problem);
        value = default!;
        return false;
    }

    public SceneNode? ParseScene(string name, string fullPath)
    {
        string display = DisplayName(fullPath);
        var doc = session.Json(fullPath, display, out var readError);
        if (doc == null)
        {
            errors.Add(readError!);
            return null;
        }
        var root = doc.RootElement;
        var scene = new SceneNode { Name = name, File = display };
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(new DataOrigin(display, "$"), name, "a scene file holds one JSON object");
            return null;
        }
        foreach (var p in root.EnumerateObject())
        {
            if (!SceneKeys.Contains(p.Name)) Error(new DataOrigin(display, $"$.{p.Name}"), p.Name, $"unknown scene property '{p.Name}'");
        }
        var at = new DataOrigin(display, "$");
        if (Read(root, "description", at, DescriptionRead, out string description)) scene.Description = description;
        if (root.TryGetProperty("environment", out var env))
        {
            // Kept past this reading (the scene is built from it later), so it must not share the file's document.
            scene.Environment = env.Clone();
            scene.EnvironmentOrigin = new DataOrigin(display, "$.environment");
        }
        if (Read(root, "gravity", at, GravityRead, out Vector3 gravity)) scene.Gravity = gravity;
        if (Read(root, "objects", at, ObjectsRead, out JsonElement objs))
        {
            frames.Add(new FileFrame { Path = display });
            int i = 0;
            foreach (var o in objs.EnumerateArray())
            {
                scene.Roots.AddRange(ParseObject(o, display, $"$.objects[{i}]", null));
                i++;
            }
            frames.RemoveAt(frames.Count - 1);
        }
        return scene;
    }

    /// <summary>A template file by itself (a template checked on its own, or loaded by path): read once per session.</summary>
    public TemplateEntry? Template(string relativePath, DataOrigin usedAt)
    {
        var entry = ParseTemplate(relativePath, usedAt, out bool tooDeep);
        if (tooDeep) Error(usedAt, relativePath, TooDeepMessage(relativePath));
        return entry;
    }

    // The chain of templates met when nesting first went too deep, for the error the outermost file gets.
    private string? tooDeepChain;

    private string TooDeepMessage(string used)
    {
        string message = $"'{used}' nests templates more than {SceneLimits.MaxTemplateDepth} deep ({tooDeepChain ?? used})";
        tooDeepChain = null;
        return message;
    }

    /// <summary>
    /// The template at <paramref name="relativePath"/>, parsed once per session; null when it cannot be used (its
    /// errors are added here once per check). <paramref name="tooDeep"/> says it would nest too deep from here.
    /// </summary>
    private TemplateEntry? ParseTemplate(string relativePath, DataOrigin usedAt, out bool tooDeep)
    {
        tooDeep = false;
        if (session.Templates.TryGetValue(relativePath, out var cached))
        {
            Report(cached);
            if (cached.Node == null && frames.Count > 0) Frame.Inherited.AddRange(cached.Errors);
            if (cached.Node != null && TemplateFrames + cached.Depth > SceneLimits.MaxTemplateDepth)
            {
                tooDeepChain ??= Chain(relativePath) + " → …";
                tooDeep = true;
                return null;
            }
            return cached.Node != null ? cached : null;
        }
        if (!ContentPaths.TryResolve(Root, relativePath, ".json", out var full, out var why))
        {
            Error(usedAt, relativePath, $"template '{relativePath}': {why}");
            return null;
        }
        if (frames.Any(f => f.Path == relativePath))
        {
            Error(usedAt, relativePath, $"template '{relativePath}' uses itself ({Chain(relativePath)})");
            return null;
        }
        if (TemplateFrames >= SceneLimits.MaxTemplateDepth)
        {
            tooDeepChain ??= Chain(relativePath);
            tooDeep = true;
            return null;
        }

        string display = DisplayName(full);
        int before = errors.Count;
        var frame = new FileFrame { Path = relativePath, IsTemplate = true };
        ObjectNode? node = null;
        var doc = session.Json(full, display, out var readError);
        if (doc == null)
        {
            errors.Add(readError!);
        }
        else
        {
            frames.Add(frame);
            var nodes = ParseObject(doc.RootElement, display, "$", null, allowRepeat: false);
            frames.RemoveAt(frames.Count - 1);
            node = nodes.Count == 1 && errors.Count == before && frame.Inherited.Count == 0 && !frame.TooDeepHere ? nodes[0] : null;
            if (node != null) node.Template = relativePath;
        }
        if (frame.TooDeepHere)
        {
            // Too deep only because of where it was met: not kept, so it is read afresh where it stands higher.
            tooDeep = true;
            return null;
        }
        var entry = new TemplateEntry
        {
            Node = node,
            Errors = errors.GetRange(before, errors.Count - before).Concat(frame.Inherited).Distinct().ToList(),
            Depth = 1 + frame.UsedDepth,
        };
        session.Templates[relativePath] = entry;
        reported.Add(entry);
        if (node != null) return entry;
        if (frames.Count > 0) Frame.Inherited.AddRange(entry.Errors);
        return null;
    }

    private string Chain(string next)
    {
        var steps = frames.Where(f => f.IsTemplate).Select(f => f.Path).Append(next).ToList();
        return steps.Count <= 6 ? string.Join(" → ", steps) : string.Join(" → ", steps.Take(3)) + " → … → " + string.Join(" → ", steps.TakeLast(2));
    }

    /// <summary>Adds a cached template's errors to this check, once.</summary>
    private void Report(TemplateEntry entry)
    {
        if (reported.Add(entry)) errors.AddRange(entry.Errors);
    }

    public List<ObjectNode> ParseObject(JsonElement el, string file, string path, ObjectNode? parent, bool allowRepeat = true)
    {
        var at = new DataOrigin(file, path);
        var result = new List<ObjectNode>();
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error(at, "object", "an object entry must be a JSON object");
            return result;
        }
        foreach (var p in el.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name)) Error(new DataOrigin(file, $"{path}.{p.Name}"), p.Name, $"unknown object property '{p.Name}'");
        }
        int objectsBefore = Frame.Objects;
        long partsBefore = Frame.Parts;

        ObjectNode node;
        if (el.TryGetProperty("use", out _))
        {
            var useAt = new DataOrigin(file, path + ".use");
            if (!Read(el, "use", at, UseRead, out string used)) return result;
            var template = ParseTemplate(used, useAt, out bool tooDeep);
            if (tooDeep)
            {
                if (frames.Count == 1) Error(useAt, used, TooDeepMessage(used));
                else Frame.TooDeepHere = true;
                return result;
            }
            if (template == null) return result;
            Frame.UsedDepth = Math.Max(Frame.UsedDepth, template.Depth);
            node = template.Node!.Clone(parent);
            node.Origin = at;
        }
        else
        {
            if (!el.TryGetProperty("name", out var nm) || nm.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nm.GetString()))
            {
                Error(at, "name", "an object needs a 'name' (or 'use' of a template)");
                return result;
            }
            node = new ObjectNode { Name = nm.GetString()!, Origin = at, Parent = parent };
        }
        ApplyProperties(node, el, file, path);

        if (Read(el, "overrides", at, OverridesRead, out JsonElement ov))
        {
            foreach (var p in ov.EnumerateObject())
            {
                var opath = $"{path}.overrides[\"{p.Name}\"]";
                var target = node.FindDescendant(p.Name);
                if (target == null)
                {
                    Error(new DataOrigin(file, opath), p.Name, $"override of '{p.Name}': no such child");
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    Error(new DataOrigin(file, opath), p.Name, "an override is a JSON object");
                    continue;
                }
                foreach (var q in p.Value.EnumerateObject())
                {
                    if (!ObjectKeys.Contains(q.Name) || q.Name is "use" or "repeat" or "step" or "overrides")
                        Error(new DataOrigin(file, $"{opath}.{q.Name}"), q.Name, $"'{q.Name}' cannot be overridden");
                }
                ApplyProperties(target, p.Value, file, opath);
            }
        }

        int repeat = 1;
        if (!allowRepeat)
        {
            if (el.TryGetProperty("repeat", out _)) Error(new DataOrigin(file, path + ".repeat"), "repeat", "a template's root cannot repeat");
        }
        else if (Read(el, "repeat", at, RepeatRead, out int repeatRead))
        {
            repeat = repeatRead;
        }
        Read(el, "step", at, StepRead, out Vector3 step);
        if (repeat > 1 && !InRange(node.Position + step * (repeat - 1)))
        {
            Error(new DataOrigin(file, path + ".step"), "step",
                $"the last copy's position, {node.Position} + {repeat - 1} × {step}, is beyond ±{SceneLimits.MaxNumber:#,0}");
            repeat = 1;
        }

        // The budget holds before a single copy is made: this entry's objects, its copies and the file's total.
        long total = (long)node.Size * repeat, parts = (long)node.Parts * repeat;
        if (Frame.OverBudget || objectsBefore + total > SceneLimits.MaxObjects || partsBefore + parts > SceneLimits.MaxParts)
        {
            // Said once per file: every entry after the first that overflows would say the same.
            if (!Frame.OverBudget && objectsBefore + total > SceneLimits.MaxObjects)
            {
                string what = repeat > 1 ? $"{repeat} copies of {node.Size} object{(node.Size == 1 ? "" : "s")}" : $"{node.Size} object{(node.Size == 1 ? "" : "s")}";
                Error(at, node.Name, $"this entry makes {what}, bringing the file to {objectsBefore + total:#,0}; a scene or template holds at most {SceneLimits.MaxObjects:#,0} objects");
            }
            else if (!Frame.OverBudget)
            {
                Error(at, node.Name, $"this entry brings the file to {partsBefore + parts:#,0} components and field values; a scene or template holds at most {SceneLimits.MaxParts:#,0}");
            }
            Frame.OverBudget = true;
            Frame.Objects = objectsBefore;
            Frame.Parts = partsBefore;
            return result;
        }
        Frame.Objects = objectsBefore + (int)total;
        Frame.Parts = partsBefore + parts;

        for (int i = 0; i < repeat; i++)
        {
            var copy = repeat == 1 ? node : node.Clone(parent);
            copy.Name = node.Name.Replace("{i}", i.ToString(CultureInfo.InvariantCulture));
            copy.Position = node.Position + step * i;
            result.Add(copy);
        }
        return result;
    }

    /// <summary>Applies the plain properties, components and children of an entry to a node (new, or a template's copy).</summary>
    private void ApplyProperties(ObjectNode node, JsonElement el, string file, string path)
    {
        var at = new DataOrigin(file, path);
        if (Read(el, "name", at, NameRead, out string name)) node.Name = name;
        if (node.Name.Contains('/')) Error(new DataOrigin(file, path + ".name"), node.Name, $"the name '{node.Name}' has a '/', which separates path steps");
        if (Read(el, "tag", at, TagRead, out string tag)) node.Tag = tag;
        if (Read(el, "layer", at, LayerRead, out int layer)) node.Layer = layer;
        if (Read(el, "active", at, ActiveRead, out bool active)) node.Active = active;
        if (Read(el, "position", at, PositionRead, out Vector3 position)) node.Position = position;
        if (Read(el, "rotation", at, RotationRead, out Vector3 rotation)) node.Rotation = rotation;
        if (Read(el, "scale", at, ScaleRead, out Vector3 scale)) node.Scale = scale;
        if (Read(el, "components", at, ComponentsRead, out JsonElement comps))
        {
            int i = 0;
            var seen = new Dictionary<string, int>();
            foreach (var c in comps.EnumerateArray())
            {
                var cn = ParseComponent(c, file, $"{path}.components[{i}]");
                i++;
                if (cn == null) continue;
                // The n-th component of a type at a template's use overrides the n-th of that type in the template.
                int nth = seen.TryGetValue(cn.TypeName, out int k) ? k : 0;
                seen[cn.TypeName] = nth + 1;
                var existing = node.Components.Where(x => x.TypeName == cn.TypeName).Skip(nth).FirstOrDefault();
                if (existing != null) node.AddParts(existing.Merge(cn));
                else
                {
                    node.Components.Add(cn);
                    node.AddParts(1 + cn.Fields.Count);
                }
            }
        }
        if (Read(el, "children", at, ChildrenRead, out JsonElement kids))
        {
            int i = 0;
            foreach (var k in kids.EnumerateArray())
            {
                node.AddChildren(ParseObject(k, file, $"{path}.children[{i}]", node));
                i++;
            }
        }
    }

    private ComponentNode? ParseComponent(JsonElement c, string file, string path)
    {
        var at = new DataOrigin(file, path);
        if (c.ValueKind != JsonValueKind.Object)
        {
            Error(at, "component", "a component entry must be a JSON object");
            return null;
        }
        if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(t.GetString()))
        {
            Error(at, "type", "a component needs a 'type'");
            return null;
        }
        var node = new ComponentNode { TypeName = t.GetString()!, Origin = at };
        node.Type = session.Content.Types.Find(node.TypeName, out var problem);
        if (node.Type == null) Error(new DataOrigin(file, path + ".type"), node.TypeName, problem!);
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type") continue;
            // Kept past this reading (copies are made from it while the game runs), so it must not share the file's document.
            node.Fields.Add(new FieldNode { Name = p.Name, Value = p.Value.Clone(), Origin = new DataOrigin(file, $"{path}.{p.Name}") });
        }
        return node;
    }

    private static bool InRange(Vector3 v) =>
        SceneNumbers.InRange(v.X) && SceneNumbers.InRange(v.Y) && SceneNumbers.InRange(v.Z);

    /// <summary>Three numbers, each inside the bounds of scene data.</summary>
    internal static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return false;
        Span<float> f = stackalloc float[3];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (!SceneNumbers.TryRead(x, out f[i++])) return false;
        }
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }
}
