namespace Glasshide.Engine.Core;

/// <summary>
/// Paths of scene objects: names joined by '/', read from the scene's roots ("/Hunter/Camera" and "Hunter/Camera"
/// alike). Objects built from data and the data checked before building read them by this one rule.
/// </summary>
internal static class ScenePaths
{
    /// <summary>The root's name a path starts with, and the path below that root (null for the root itself).</summary>
    public static (string Root, string? Below) FromRoot(string path)
    {
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        return slash < 0 ? (trimmed, null) : (trimmed[..slash], trimmed[(slash + 1)..]);
    }

    /// <summary>
    /// The object a path from the roots leads to; roots of the same name are tried in scene order.
    /// <paramref name="activeOnly"/> passes over objects that are not active in the hierarchy.
    /// </summary>
    public static SceneObject? Find(IReadOnlyList<SceneObject> roots, string path, bool activeOnly)
    {
        var (first, below) = FromRoot(path);
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Name != first) continue;
            var t = below == null ? root.Transform : root.Transform.Find(below);
            if (t != null && (!activeOnly || t.Object.ActiveInHierarchy)) return t.Object;
        }
        return null;
    }
}
