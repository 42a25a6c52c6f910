using System.Numerics;
using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>
/// Reads scene and template files into object nodes: checks their shape, expands templates ("use"), applies
/// overrides and repeat counts. Field values are checked later, against the component types.
/// </summary>
internal sealed class SceneParser
{
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private const int MaxRepeat = 1000;

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
        "use", "repeat", "step", "overrides",
    };

    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal)
    {
        "description", "environment", "gravity", "objects",
    };

    private readonly string contentRoot;
    private readonly List<SceneDataError> errors;
    private readonly Dictionary<string, ObjectNode?> templateCache;
    private readonly Stack<string> templateStack = new();

    public SceneParser(string contentRoot, List<SceneDataError> errors, Dictionary<string, ObjectNode?> templateCache)
    {
        this.contentRoot = contentRoot;
        this.errors = errors;
        this.templateCache = templateCache;
    }

    public string DisplayName(string fullPath) =>
        "content/" + Path.GetRelativePath(contentRoot, fullPath).Replace('\\', '/');

    private void Error(DataOrigin at, string name, string message) => errors.Add(new SceneDataError(at.File, at.JsonPath, name, message));

    private JsonDocument? ReadFile(string fullPath, string display)
    {
        try
        {
            var bytes = File.ReadAllBytes(fullPath);
            if (bytes.Length > 16 << 20)
            {
                Error(new DataOrigin(display, "$"), display, "the file is too large for scene data");
                return null;
            }
            return JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            Error(new DataOrigin(display, $"$ (line {e.LineNumber + 1})"), display, $"not valid JSON: {e.Message}");
            return null;
        }
        catch (IOException e)
        {
            Error(new DataOrigin(display, "$"), display, $"cannot be read: {e.Message}");
            return null;
        }
    }

    public SceneNode? ParseScene(string name, string fullPath)
    {
        string display = DisplayName(fullPath);
        var doc = ReadFile(fullPath, display);
        if (doc == null) return null;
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
        if (root.TryGetProperty("description", out var d))
        {
            if (d.ValueKind == JsonValueKind.String) scene.Description = d.GetString() ?? "";
            else Error(new DataOrigin(display, "$.description"), "description", "the description must be a text");
        }
        if (root.TryGetProperty("environment", out var env))
        {
            scene.Environment = env.Clone();
            scene.EnvironmentOrigin = new DataOrigin(display, "$.environment");
        }
        if (root.TryGetProperty("gravity", out var g))
        {
            if (TryVector3(g, out var gv)) scene.Gravity = gv;
            else Error(new DataOrigin(display, "$.gravity"), "gravity", "gravity must be an array of three numbers");
        }
        if (root.TryGetProperty("objects", out var objs))
        {
            if (objs.ValueKind != JsonValueKind.Array)
            {
                Error(new DataOrigin(display, "$.objects"), "objects", "'objects' must be an array");
            }
            else
            {
                int i = 0;
                foreach (var o in objs.EnumerateArray())
                {
                    scene.Roots.AddRange(ParseObject(o, display, $"$.objects[{i}]", null));
                    i++;
                }
            }
        }
        return scene;
    }

    /// <summary>Parses one template file (cached); null when it has errors or does not exist.</summary>
    public ObjectNode? ParseTemplate(string relativePath, DataOrigin usedAt)
    {
        if (templateCache.TryGetValue(relativePath, out var cached)) return cached;
        if (!ContentPaths.TryResolve(contentRoot, relativePath, ".json", out var full, out var why))
        {
            Error(usedAt, relativePath, $"template '{relativePath}': {why}");
            return null;
        }
        if (templateStack.Contains(relativePath))
        {
            Error(usedAt, relativePath, $"template '{relativePath}' uses itself");
            return null;
        }
        templateStack.Push(relativePath);
        try
        {
            string display = DisplayName(full);
            var doc = ReadFile(full, display);
            if (doc == null) { templateCache[relativePath] = null; return null; }
            int before = errors.Count;
            var nodes = ParseObject(doc.RootElement, display, "$", null, allowRepeat: false);
            ObjectNode? node = nodes.Count == 1 && errors.Count == before ? nodes[0] : null;
            if (node != null) node.Template = relativePath;
            templateCache[relativePath] = node;
            return node;
        }
        finally
        {
            templateStack.Pop();
        }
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

        ObjectNode node;
        if (el.TryGetProperty("use", out var use))
        {
            if (use.ValueKind != JsonValueKind.String)
            {
                Error(new DataOrigin(file, path + ".use"), "use", "'use' names a template path");
                return result;
            }
            var template = ParseTemplate(use.GetString()!, new DataOrigin(file, path + ".use"));
            if (template == null) return result;
            node = template.Clone(parent);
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

        if (el.TryGetProperty("overrides", out var ov))
        {
            if (ov.ValueKind != JsonValueKind.Object)
            {
                Error(new DataOrigin(file, path + ".overrides"), "overrides", "'overrides' maps child paths to changes");
            }
            else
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
        }

        int repeat = 1;
        if (el.TryGetProperty("repeat", out var rep))
        {
            if (!allowRepeat) Error(new DataOrigin(file, path + ".repeat"), "repeat", "a template's root cannot repeat");
            else if (rep.ValueKind != JsonValueKind.Number || !rep.TryGetInt32(out repeat) || repeat < 0 || repeat > MaxRepeat)
            {
                Error(new DataOrigin(file, path + ".repeat"), "repeat", $"'repeat' is a whole number from 0 to {MaxRepeat}");
                repeat = 1;
            }
        }
        var step = Vector3.Zero;
        if (el.TryGetProperty("step", out var st) && !TryVector3(st, out step))
            Error(new DataOrigin(file, path + ".step"), "step", "'step' must be an array of three numbers");

        for (int i = 0; i < repeat; i++)
        {
            var copy = repeat == 1 ? node : node.Clone(parent);
            copy.Name = node.Name.Replace("{i}", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            copy.Position = node.Position + step * i;
            result.Add(copy);
        }
        return result;
    }

    /// <summary>Applies the plain properties, components and children of an entry to a node (new, or a template's copy).</summary>
    private void ApplyProperties(ObjectNode node, JsonElement el, string file, string path)
    {
        if (el.TryGetProperty("name", out var nm))
        {
            if (nm.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(nm.GetString())) node.Name = nm.GetString()!;
            else Error(new DataOrigin(file, path + ".name"), "name", "'name' must be a non-empty text");
        }
        if (node.Name.Contains('/')) Error(new DataOrigin(file, path + ".name"), node.Name, $"the name '{node.Name}' has a '/', which separates path steps");
        if (el.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) node.Tag = tag.GetString() ?? "";
            else Error(new DataOrigin(file, path + ".tag"), "tag", "'tag' must be a text");
        }
        if (el.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && l is >= 0 and < 32) node.Layer = l;
            else Error(new DataOrigin(file, path + ".layer"), "layer", "'layer' is a whole number from 0 to 31");
        }
        if (el.TryGetProperty("active", out var act))
        {
            if (act.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = act.GetBoolean();
            else Error(new DataOrigin(file, path + ".active"), "active", "'active' is true or false");
        }
        if (el.TryGetProperty("position", out var pos))
        {
            if (TryVector3(pos, out var v)) node.Position = v;
            else Error(new DataOrigin(file, path + ".position"), "position", "'position' must be an array of three numbers");
        }
        if (el.TryGetProperty("rotation", out var rot))
        {
            if (TryVector3(rot, out var v)) node.Rotation = v;
            else Error(new DataOrigin(file, path + ".rotation"), "rotation", "'rotation' must be three Euler angles in degrees");
        }
        if (el.TryGetProperty("scale", out var sc))
        {
            if (sc.ValueKind == JsonValueKind.Number) node.Scale = new Vector3(sc.GetSingle());
            else if (TryVector3(sc, out var v)) node.Scale = v;
            else Error(new DataOrigin(file, path + ".scale"), "scale", "'scale' must be a number or an array of three numbers");
        }
        if (el.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                Error(new DataOrigin(file, path + ".components"), "components", "'components' must be an array");
            }
            else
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
                    if (existing != null) existing.Merge(cn);
                    else node.Components.Add(cn);
                }
            }
        }
        if (el.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array)
            {
                Error(new DataOrigin(file, path + ".children"), "children", "'children' must be an array");
            }
            else
            {
                int i = 0;
                foreach (var k in kids.EnumerateArray())
                {
                    node.Children.AddRange(ParseObject(k, file, $"{path}.children[{i}]", node));
                    i++;
                }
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
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type") continue;
            node.Fields.Add(new FieldNode { Name = p.Name, Value = p.Value.Clone(), Origin = new DataOrigin(file, $"{path}.{p.Name}") });
        }
        return node;
    }

    internal static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return false;
        Span<float> f = stackalloc float[3];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return false;
            f[i++] = x.GetSingle();
        }
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }
}
