using System.Numerics;

namespace Glasshide.Engine.Rendering;

/// <summary>Collects vertices and triangles for a recipe; <see cref="Build"/> makes the mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(MathUtilNormal(normal));
        uvs.Add(uv);
        colors.Add(VertexColor);
        return positions.Count - 1;
    }

    /// <summary>One triangle, wound clockwise seen from its front (cross(b − a, c − a) points to the front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d of a quad whose corners run clockwise seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat quad with its own four vertices, corners clockwise seen from the front.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Vector3.Cross(b - a, c - a);
        int ia = AddVertex(a, n, uvA), ib = AddVertex(b, n, uvB), ic = AddVertex(c, n, uvC), id = AddVertex(d, n, uvD);
        AddQuad(ia, ib, ic, id);
    }

    /// <summary>Adds a whole mesh moved by <paramref name="m"/> (row-vector convention), optionally tinting its vertices.</summary>
    public void Append(Mesh mesh, in Matrix4x4 m, Color? tint = null)
    {
        int start = positions.Count;
        // Normals follow the inverse transpose so that uneven scale keeps them perpendicular to the surface.
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = m.GetDeterminant() < 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], m));
            normals.Add(MathUtilNormal(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            uvs.Add(mesh.Uvs[i]);
            colors.Add(tint is { } t ? mesh.Colors[i] * t : mesh.Colors[i]);
        }
        var src = mesh.Indices;
        for (int i = 0; i < src.Length; i += 3)
        {
            // A mirroring transform turns the winding over; swap two corners to keep fronts outside.
            if (mirrored) AddTriangle(start + src[i], start + src[i + 2], start + src[i + 1]);
            else AddTriangle(start + src[i], start + src[i + 1], start + src[i + 2]);
        }
    }

    public Mesh Build(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices.ToArray());

    private static Vector3 MathUtilNormal(Vector3 n)
    {
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.UnitY;
    }
}
