namespace Glasshide.Engine.Core;

/// <summary>
/// A part attached to a scene object: its transform, a behaviour, or an engine piece such as a collider or a light.
/// Components are made by <see cref="SceneObject.AddComponent{T}"/> or by scene data, never with <c>new</c> by callers.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    /// <summary>True once the component, or its object, has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the creation call has run (it runs the first time the object is active).</summary>
    internal bool Created { get; set; }

    /// <summary>Whether the component made ahead what its first activation needs (so its removal gives that back).</summary>
    internal bool Prepared { get; set; }

    /// <summary>The component's own switch. A disabled component keeps its state but takes part in nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner != null && !IsDestroyed && owner.ActiveInHierarchy && Created) World.Lifecycle.OnEnabledChanged(this, value);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => owner != null && !IsDestroyed && enabled && owner.ActiveInHierarchy;

    /// <summary>"Empty" in the singleton sense: no component at all, or one that has been destroyed.</summary>
    public static bool IsEmpty(Component? c) => c is null || c.IsDestroyed;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>The component with this type on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>
    /// Runs when the component becomes part of the live scene (its object active in the hierarchy and the component
    /// enabled) and again after every re-activation. Engine pieces register with their subsystem here.
    /// </summary>
    internal virtual void OnActivated() { }

    /// <summary>Runs when the component leaves the live scene (deactivated, disabled or destroyed).</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Runs once when the component is destroyed, after <see cref="OnDeactivated"/>.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>
    /// Runs at the load for a component that is not live yet (a pool's stock, built inactive): engine pieces make here
    /// what their first activation would make, so that taking the object in play makes nothing.
    /// </summary>
    internal virtual void OnPrepareDormant() { }

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name} on {owner.Path}";
}
