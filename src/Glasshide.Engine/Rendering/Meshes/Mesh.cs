using System.Numerics;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Triangles as plain arrays: one position, normal, texture coordinate and colour per vertex and three indices
/// per triangle. Front faces wind clockwise seen from outside in this left-handed frame, which makes
/// cross(b − a, c − a) point outward. Meshes made by recipes are shared between renderers: treat the arrays
/// as read-only once the mesh is drawn. Texture v runs upward (0 at the bottom of the image). A drawing host that
/// keeps its own copy lets the arrays go after uploading them (<see cref="ReleaseVertexData"/>).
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
        data = new VertexData(positions, normals, uvs, colors, indices);
        VertexCount = n;
        TriangleCount = indices.Length / 3;
        Bounds = Bounds.Of(positions);
    }

    // One reference for all five arrays, so a reader on another thread sees them all or none (see ReleaseVertexData).
    private sealed record VertexData(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, Color[] Colors, int[] Indices);

    private static readonly VertexData Released = new([], [], [], [], []);

    private volatile VertexData data;

    public string Name { get; }

    /// <summary>One position per vertex; empty once <see cref="VertexDataReleased"/> (as are the other arrays).</summary>
    public Vector3[] Positions => data.Positions;

    public Vector3[] Normals => data.Normals;

    public Vector2[] Uvs => data.Uvs;

    public Color[] Colors => data.Colors;

    public int[] Indices => data.Indices;

    /// <summary>The vertices the mesh was made with (kept when the arrays are released).</summary>
    public int VertexCount { get; }

    public int TriangleCount { get; }

    /// <summary>True once a drawing host holds the only copy of the vertices (on the GPU).</summary>
    public bool VertexDataReleased => data == Released;

    /// <summary>Called by a drawing host once it has the vertices uploaded: the arrays are not read again.</summary>
    internal void ReleaseVertexData() => data = Released;

    /// <summary>
    /// A mesh of its own over the arrays this one holds now, for a reader that may meet a release on another thread
    /// (a recipe combining this mesh into another while the scene is read on a worker); null once they are released.
    /// </summary>
    internal Mesh? SnapshotOfVertices()
    {
        var d = data;
        return d == Released ? null : new Mesh(Name, d.Positions, d.Normals, d.Uvs, d.Colors, d.Indices);
    }

    /// <summary>The box around every vertex, in the mesh's own coordinates.</summary>
    public Bounds Bounds { get; }

    /// <summary>The drawing host's upload of this mesh (it makes it on first draw and frees it at exit).</summary>
    internal object? DeviceData { get; set; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
