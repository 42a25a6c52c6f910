/*
 * Turns ObjectNode trees into live objects in two passes that share state. Make walks one tree,
 * records each object in a node-to-object map and queues its components; SetFields then works
 * through that queue. Make has to run for all roots that refer to each other before SetFields
 * does, because relative paths resolve through the map. The value converter is handed this builder
 * as its resolver, so references, templates and method bindings are looked up here. Problems
 * collect in one list and do not stop the build.
 */
using System.Numerics;
using System.Reflection;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Data;

/// <summary>
/// Makes live objects from checked nodes: every object and component first (no calls yet), then the field
/// values with references resolved among the new objects and the scene, then the creation and enable calls.
/// </summary>
internal sealed class SceneBuilder : IReferenceResolver
{
    private readonly World world;
    private readonly ContentLibrary content;
    private readonly List<SceneDataError> errors = new();
    private readonly ValueConverter converter;
    /// <summary>
    /// The owner node is kept with each component because relative paths in its fields start from
    /// that object.
    /// </summary>
    private readonly List<(ComponentNode Node, Component Component, ObjectNode Owner)> pending = new();
    private readonly Dictionary<ObjectNode, SceneObject> made = new();
    private readonly bool asTemplate;

    public SceneBuilder(World world, ContentLibrary content, bool asTemplate)
    {
        this.world = world;
        this.content = content;
        this.asTemplate = asTemplate;
        converter = new ValueConverter(content, errors, this);
    }

    public bool Building => true;

    public AssetBudget? Budget => null;

    /// <summary>
    /// This is the live list, not a copy, so it is complete only after SetFields has run.
    /// </summary>
    public IReadOnlyList<SceneDataError> Errors => errors;

    /// <summary>Makes the objects of <paramref name="node"/> (under <paramref name="parent"/>) without any call.</summary>
    public SceneObject Make(ObjectNode node, Transform? parent)
    {
        // Only the top object of a template build becomes a template root; its children arrive
        // with a parent and take the other branch.
        var o = asTemplate && parent == null ? world.CreateTemplateRoot(node.Name) : world.CreateDetached(node.Name, parent);
        o.Tag = node.Tag;
        o.Layer = node.Layer;
        o.SetActiveSelfSilently(node.Active);
        o.Source = node;
        o.Transform.LocalPosition = node.Position;
        o.Transform.LocalRotation = MathUtil.Euler(node.Rotation);
        o.Transform.LocalScale = node.Scale;
        made[node] = o;
        foreach (var cn in node.Components)
        {
            // A name that still matches no type was reported when the entry was parsed, so the
            // component is just left out here.
            var type = cn.Type ?? content.Types.Find(cn.TypeName, out _);
            if (type == null) continue;
            var c = SceneObject.CreateDetached(type);
            o.AttachComponent(c);
            // Fields wait in the queue because one may refer to an object that a later sibling or
            // root has yet to make.
            pending.Add((cn, c, node));
        }
        foreach (var child in node.Children) Make(child, o.Transform);
        return o;
    }

    /// <summary>Sets every field of the components made so far.</summary>
    public void SetFields()
    {
        foreach (var (cn, c, owner) in pending)
        {
            foreach (var f in cn.Fields)
            {
                var member = MemberMap.Find(c.GetType(), f.Name);
                if (member == null) continue;
                var kind = member.GetCustomAttribute<BindingValueAttribute>()?.Kind ?? ArgumentKind.None;
                var value = converter.Convert(f.Value, MemberMap.MemberType(member), f.Origin, f.Name, owner, kind);
                // Null cannot be stored in a value type, so the member keeps its current value;
                // this covers nullable ones such as int? too. A reference-type member does get the
                // null.
                if (value == null && MemberMap.MemberType(member).IsValueType) continue;
                try
                {
                    MemberMap.Set(member, c, value);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A setter that refuses a value: that field stays as it was, and the scene still builds.
                    var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                    // Reflection wraps what a setter throws, so the inner message is the one that
                    // tells the reader what went wrong.
                    errors.Add(new SceneDataError(f.Origin.File, f.Origin.JsonPath, f.Name, $"'{f.Name}' cannot take this value: {inner.Message}"));
                }
            }
        }
        // Emptying the queue keeps a second call from setting the same fields again; the node map
        // stays, so objects made later can still be resolved against earlier ones.
        pending.Clear();
    }

    private SceneObject? Live(ObjectNode owner) => made.TryGetValue(owner, out var o) ? o : null;

    /// <summary>
    /// An empty path or "." means the owner itself, "/Door" is looked up from the top through the
    /// content library, and "Door" is searched from the owner's transform.
    /// </summary>
    private SceneObject? FindObject(string path, ObjectNode owner)
    {
        var self = Live(owner);
        if (path.Length == 0 || path == ".") return self;
        if (path.StartsWith('/')) return content.FindByPath(path);
        return self?.Transform.Find(path)?.Object;
    }

    public object? Reference(string path, Type type, DataOrigin at, string name, ObjectNode owner)
    {
        var o = FindObject(path, owner);
        if (o == null)
        {
            errors.Add(new SceneDataError(at.File, at.JsonPath, path, $"'{name}' refers to '{path}', which is no object here"));
            return null;
        }
        if (type == typeof(SceneObject)) return o;
        if (type == typeof(Transform)) return o.Transform;
        // Components are attached during Make, so this finds one even if its own fields are not
        // set yet.
        var c = o.GetComponent(type);
        if (c == null) errors.Add(new SceneDataError(at.File, at.JsonPath, path, $"'{name}' refers to '{path}', which has no {type.Name}"));
        return c;
    }

    public object? Template(string path, DataOrigin at) => content.TemplatePrototype(path, at, errors);

    public bool Bind(MethodBinding binding, ArgumentKind kind, DataOrigin at, ObjectNode owner)
    {
        var o = FindObject(binding.Target, owner);
        if (o != null)
        {
            foreach (var c in o.Components)
            {
                // The name must equal the behaviour's exact runtime type name: "Door" does not
                // match a class derived from Door. With no component named, the first behaviour
                // that has an accepting method wins.
                if (c is not Behaviour b || (binding.Component != null && b.GetType().Name != binding.Component)) continue;
                var m = BoundMethod.FindAccepting(b.GetType(), binding.Method, kind);
                if (m == null) continue;
                binding.Bind(b, m);
                return true;
            }
        }
        errors.Add(new SceneDataError(at.File, at.JsonPath, binding.Method, $"binding of '{binding.Method}' on '{binding.Target}' found no behaviour with that method"));
        return true;
    }

    /// <summary>Places a freshly made root at a world pose (a copy made at a position and rotation).</summary>
    public static void Place(SceneObject root, Vector3? position, Quaternion? rotation)
    {
        // A null position or rotation leaves what the node's data gave.
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
    }
}
