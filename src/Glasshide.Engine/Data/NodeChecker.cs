using System.Numerics;
using System.Reflection;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Data;

/// <summary>
/// Checks parsed nodes before anything runs: component types, field names and values, references to objects
/// and their components, bindings to methods, templates named by fields. Every problem becomes one error.
/// </summary>
internal sealed class NodeChecker : IReferenceResolver
{
    private readonly ContentSession session;
    private readonly List<SceneDataError> errors;
    private readonly SceneNode? scene;
    private readonly string? ownFile;
    private readonly ValueConverter converter;

    /// <param name="scene">The scene checked; null for a template checked on its own.</param>
    /// <param name="ownFile">
    /// For a template checked on its own, its file: only what that file writes is checked (the templates it uses
    /// are checked on their own, once), and the parts of them it does not name are never copied.
    /// </param>
    public NodeChecker(ContentSession session, List<SceneDataError> errors, SceneNode? scene, string? ownFile = null)
    {
        this.session = session;
        this.errors = errors;
        this.scene = scene;
        this.ownFile = ownFile;
        converter = new ValueConverter(session.Content, errors, this);
    }

    public bool Building => false;

    public AssetBudget? Budget { get; } = new();

    public ValueConverter Converter => converter;

    public void Check(IReadOnlyList<ObjectNode> roots)
    {
        foreach (var r in roots) CheckNode(r, 0, 1);
    }

    /// <summary>Checks a node and those below it; <paramref name="parentReach"/> and <paramref name="parentScale"/> bound where its parent ends up.</summary>
    private void CheckNode(ObjectNode node, double parentReach, double parentScale)
    {
        var s = Vector3.Abs(node.Scale);
        double scale = parentScale * Math.Max(s.X, Math.Max(s.Y, s.Z));
        double reach = parentReach + parentScale * node.Position.Length();
        bool own = ownFile == null || node.Origin.File == ownFile;
        if (own && reach > SceneLimits.MaxWorldExtent)
            errors.Add(new SceneDataError(node.Origin.File, node.Origin.JsonPath + ".position", node.Name,
                $"'{node.Name}' may end up {reach:G3} units from the origin once its parents are placed; objects stay within {SceneLimits.MaxWorldExtent:G3}"));
        if (own && scale > SceneLimits.MaxWorldExtent)
            errors.Add(new SceneDataError(node.Origin.File, node.Origin.JsonPath + ".scale", node.Name,
                $"'{node.Name}' is scaled {scale:G3} times once its parents' scales are applied; at most {SceneLimits.MaxWorldExtent:G3}"));
        foreach (var c in node.Components)
        {
            if (c.Type != null && Owns(c)) CheckComponent(c, node, (float)Math.Min(scale, float.MaxValue));
        }
        // A template checked on its own reads only the parts of the templates it uses that it has named.
        if (ownFile != null && !node.HasOwnChildren) return;
        foreach (var child in node.Children) CheckNode(child, reach, scale);
    }

    private bool Owns(ComponentNode c)
    {
        if (ownFile == null || c.Origin.File == ownFile) return true;
        foreach (var f in c.Fields)
        {
            if (f.Origin.File == ownFile) return true;
        }
        return false;
    }

    private void CheckComponent(ComponentNode c, ObjectNode node, float worldScale)
    {
        bool checksItself = typeof(IDataChecked).IsAssignableFrom(c.Type);
        var values = checksItself ? new List<(MemberInfo Member, object? Value, DataOrigin At)>() : null;
        int before = errors.Count;
        foreach (var f in c.Fields)
        {
            var member = MemberMap.Find(c.Type!, f.Name);
            if (member == null)
            {
                errors.Add(new SceneDataError(f.Origin.File, f.Origin.JsonPath, f.Name, $"'{c.TypeName}' has no field '{f.Name}'{MemberMap.Hint(c.Type!, f.Name)}"));
                continue;
            }
            var kind = member.GetCustomAttribute<BindingValueAttribute>()?.Kind ?? ArgumentKind.None;
            var value = converter.Convert(f.Value, MemberMap.MemberType(member), f.Origin, f.Name, node, kind);
            values?.Add((member, value, f.Origin));
        }
        // Checks across fields only make sense once every field is readable.
        if (values != null && errors.Count == before) CheckData(c, node, values, worldScale);
    }

    private void CheckData(ComponentNode c, ObjectNode node, List<(MemberInfo Member, object? Value, DataOrigin At)> values, float worldScale)
    {
        var instance = SceneObject.CreateDetached(c.Type!);
        var origins = new Dictionary<string, DataOrigin>(StringComparer.Ordinal);
        foreach (var (member, value, at) in values)
        {
            origins[member.Name] = at;
            if (value == null && MemberMap.MemberType(member).IsValueType) continue;
            try
            {
                MemberMap.Set(member, instance, value);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                errors.Add(new SceneDataError(at.File, at.JsonPath, member.Name, $"'{member.Name}' cannot take this value: {inner.Message}"));
                return;
            }
        }
        ((IDataChecked)instance).CheckData(new ComponentDataCheck(this, errors, node, c.Origin, origins, worldScale));
    }

    /// <summary>The node a path written on <paramref name="owner"/> leads to; null when it leads nowhere; <paramref name="unknowable"/> when it points into a scene not known here.</summary>
    private ObjectNode? FindNode(string path, ObjectNode owner, out bool unknowable)
    {
        unknowable = false;
        if (path.Length == 0 || path == ".") return owner;
        if (path.StartsWith('/'))
        {
            var (first, below) = ScenePaths.FromRoot(path);
            ObjectNode? root = scene?.FindRoot(first);
            if (root == null)
            {
                // A template checked on its own may point into whatever scene copies it.
                if (scene == null) unknowable = true;
                return null;
            }
            return below == null ? root : root.FindDescendant(below);
        }
        return owner.FindDescendant(path);
    }

    public object? Reference(string path, Type type, DataOrigin at, string name, ObjectNode owner)
    {
        var node = FindNode(path, owner, out bool unknowable);
        if (node == null)
        {
            if (!unknowable) errors.Add(new SceneDataError(at.File, at.JsonPath, path, $"'{name}' refers to '{path}', which is no object here"));
            return null;
        }
        if (type == typeof(SceneObject) || type == typeof(Transform)) return null;
        if (!node.Components.Any(c => c.Type != null && type.IsAssignableFrom(c.Type)))
            errors.Add(new SceneDataError(at.File, at.JsonPath, path, $"'{name}' refers to '{path}', which has no {type.Name}"));
        return null;
    }

    public object? Template(string path, DataOrigin at)
    {
        CheckTemplate(path, at);
        return null;
    }

    /// <summary>Checks the template at <paramref name="path"/> on its own, once per reading of the content.</summary>
    public void CheckTemplate(string path, DataOrigin at)
    {
        if (!session.CheckedTemplates.Add(path)) return;
        var entry = new SceneParser(session, errors).Template(path, at);
        if (entry?.Node is not { } node) return;
        new NodeChecker(session, errors, null, node.Origin.File).Check(new[] { node });
    }

    public bool Bind(MethodBinding binding, ArgumentKind kind, DataOrigin at, ObjectNode owner)
    {
        if (BindingProblem(binding, kind, owner) is { } problem)
            errors.Add(new SceneDataError(at.File, at.JsonPath, problem.Name, problem.Message));
        return true;
    }

    /// <summary>Why <paramref name="binding"/> written on <paramref name="owner"/> reaches no fitting method (the bad name and the words), or null.</summary>
    internal (string Name, string Message)? BindingProblem(MethodBinding binding, ArgumentKind kind, ObjectNode owner)
    {
        var node = FindNode(binding.Target, owner, out bool unknowable);
        if (node == null)
        {
            if (unknowable) return null;
            return (binding.Target, $"binding of '{binding.Method}' targets '{binding.Target}', which is no object here");
        }
        var behaviours = node.Components.Where(c => c.Type != null && typeof(Behaviour).IsAssignableFrom(c.Type)
            && (binding.Component == null || c.Type.Name == binding.Component)).Select(c => c.Type!).ToList();
        foreach (var t in behaviours)
        {
            if (BoundMethod.FindAccepting(t, binding.Method, kind) != null) return null;
        }
        string where = string.IsNullOrEmpty(binding.Target) ? node.PathFromRoot : binding.Target;
        string what = kind == ArgumentKind.None ? "taking no argument" : $"taking one {kind.ToString().ToLowerInvariant()} argument (or none)";
        string message = behaviours.Count == 0
            ? $"binding of '{binding.Method}': '{where}' carries no behaviour{(binding.Component != null ? $" of type '{binding.Component}'" : "")}"
            : $"binding of '{binding.Method}': no behaviour on '{where}' ({string.Join(", ", behaviours.Select(b => b.Name))}) has a public method '{binding.Method}' {what}";
        return (binding.Method, message);
    }
}
