using System.Numerics;

namespace Glasshide.Engine.Core;

/// <summary>
/// An entity of the scene: a name, tag and layer, an own active flag, a transform with ordered children, and
/// components. Created through <see cref="World.CreateObject"/>, scene data or template copies.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private string name;

    internal SceneObject(World world, string name)
    {
        World = world;
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Transform.Created = true;
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>A free text that other objects match exactly ("dan", "tuong", "MainCamera").</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0..31, used by cameras' culling masks and physics layer masks.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own flag; the object is live only when it and every parent are active.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active and it has not been destroyed.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked by <see cref="KeepOnSceneLoad"/>: a scene load leaves this object alive.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>Set while the object sits in the template cache as a model for copies; such objects are never live.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The scene-data description this object was built from, used to make copies of it.</summary>
    internal object? Source { get; set; }

    internal bool PendingDestroy { get; set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Path from the scene root, e.g. "/Hunter/Camera"; used in log lines and errors.</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Push(t.Object.Name);
            return "/" + string.Join('/', parts);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        World.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Keeps this object (moved to the scene's roots) alive through scene loads.</summary>
    public void KeepOnSceneLoad()
    {
        if (Transform.Parent != null) Transform.SetParent(null, keepWorldPose: true);
        SurvivesSceneLoad = true;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; its creation and enable calls run at once when the object is live.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        World.Lifecycle.OnComponentAdded(this, c);
        return c;
    }

    /// <summary>Adds a component of a type known only at run time (scene data, copies).</summary>
    public Component AddComponent(Type type)
    {
        var c = CreateDetached(type);
        AttachComponent(c);
        World.Lifecycle.OnComponentAdded(this, c);
        return c;
    }

    internal static Component CreateDetached(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.");
        return (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"'{type.Name}' could not be created."));
    }

    /// <summary>Attaches without any lifecycle call; the scene builder runs those once the whole tree is in place.</summary>
    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of the type on this object or below it (depth first), including inactive children when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var o = child.Object;
            if (!includeInactive && !o.activeSelf) continue;
            var found = o.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            var o = child.Object;
            if (!includeInactive && !o.activeSelf) continue;
            o.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or any parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Child by index as a scene object.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;

    public int ChildCount => Transform.ChildCount;

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    internal void OnParentChanged(bool wasActive)
    {
        World.Lifecycle.RefreshActivation(this, wasActive);
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Path;
}
