using System.Numerics;

namespace Glasshide.Engine.Rendering;

/// <summary>One mesh placed inside a combined mesh, optionally tinted through its vertex colours.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null);

public static partial class MeshRecipes
{
    /// <summary>
    /// Merges several meshes, each moved by its part's transform, into one mesh that draws in a single call:
    /// the way to batch props that repeat. Tints become vertex colours.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<MeshPart> parts, string name = "combined")
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.Append(p.Mesh, p.Transform, p.Tint);
        return b.Build(name);
    }
}
