using System.Numerics;

namespace Glasshide.Engine.Core;

// The world's objects: made, destroyed, found by name, path, tag or type, and copied.
public sealed partial class World
{
    /// <summary>Makes a new, active object (under <paramref name="parent"/>, or at the scene's roots).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = CreateDetached(name, parent);
        Lifecycle.RefreshActivation(o, wasActive: false);
        return o;
    }

    /// <summary>Makes an object without any lifecycle call: the scene builder awakens whole trees at once.</summary>
    internal SceneObject CreateDetached(string name, Transform? parent)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            o.Transform.AttachInitialParent(parent);
            if (parent.Object.IsTemplate) o.IsTemplate = true;
        }
        else
        {
            roots.Add(o);
        }
        return o;
    }

    /// <summary>A model object for copies: never live, not among the scene's roots.</summary>
    internal SceneObject CreateTemplateRoot(string name) => new(this, name) { IsTemplate = true };

    internal void AddRoot(SceneObject o)
    {
        if (!o.IsTemplate && !roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <summary>Destroys an object and everything below it at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsTemplate) return;
        Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Removes one component at the end of this frame (the transform stands for its object).</summary>
    public void Destroy(Component? component)
    {
        if (component == null) return;
        Lifecycle.RequestDestroy(component);
    }

    /// <summary>
    /// Finds an active object by name, or by path when the text holds a '/' ("/Hunter/Camera" from the roots,
    /// "Hunter/Camera" likewise). Objects are searched in scene order, depth first.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/')) return ScenePaths.Find(roots, nameOrPath, activeOnly: true);
        foreach (var r in roots)
        {
            var found = FindByName(r, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.Object, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object with the tag, in scene order.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        foreach (var r in roots) CollectTagged(r, tag, results);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.Children) CollectTagged(c.Object, tag, into);
    }

    /// <summary>Every live component of a type, in scene order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var r in roots)
        {
            if (r.ActiveInHierarchy) r.GetComponentsInChildren(results);
        }
    }

    /// <summary>The first live component of a type, in scene order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (!r.ActiveInHierarchy) continue;
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Copies <paramref name="original"/> (a template or an object built from scene data) at a position and
    /// rotation; the copy is named after the original with "(Clone)" and comes to life at once.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Prepared(Content.Copy(original, position, rotation, parent));

    /// <summary>Copies an object at its own position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Prepared(Content.Copy(original, null, null, parent));

    // A copy's inactive parts (a pool's stock) get what their first activation makes now, not at their first use in play.
    private SceneObject Prepared(SceneObject copy)
    {
        Lifecycle.PrepareDormant(copy);
        return copy;
    }
}
