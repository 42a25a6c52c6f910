namespace Glasshide.Engine.Core;

/// <summary>
/// A scene object whose children are reused. To take one, walk the children by index from 0 while the index
/// is below the current child count and use the first inactive one; the caller places (and turns) it and then
/// activates it. When every child is active nothing is taken. A child returns by being deactivated.
/// </summary>
public static class ChildPool
{
    /// <summary>The first inactive child of <paramref name="pool"/>, or null when all are active.</summary>
    public static SceneObject? FirstInactive(Transform pool)
    {
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var child = pool.GetChild(i).Object;
            if (!child.ActiveSelf) return child;
        }
        return null;
    }

    public static SceneObject? FirstInactive(SceneObject pool) => FirstInactive(pool.Transform);
}
