using System.Numerics;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Triangles as plain arrays: one position, normal, texture coordinate and colour per vertex and three indices
/// per triangle. Front faces wind clockwise seen from outside in this left-handed frame, which makes
/// cross(b − a, c − a) point outward. Meshes made by recipes are shared between renderers: treat the arrays
/// as read-only once the mesh is drawn. Texture v runs upward (0 at the bottom of the image).
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        int n = positions.Length;
        if (normals.Length != n || uvs.Length != n || colors.Length != n)
            throw new ArgumentException("every vertex needs a position, a normal, a texture coordinate and a colour");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes, one triangle each");
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"index {i} is outside the {n} vertices");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Bounds = Bounds.Of(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own coordinates.</summary>
    public Bounds Bounds { get; }

    /// <summary>The drawing host's upload of this mesh (it makes it on first draw and frees it at exit).</summary>
    internal object? DeviceData { get; set; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
