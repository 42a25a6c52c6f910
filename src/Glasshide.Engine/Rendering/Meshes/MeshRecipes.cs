using System.Numerics;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Meshes made from a few numbers. Every solid is closed and wound with its fronts outside; sizes are whole
/// sizes (a box of 1 reaches from −0.5 to 0.5) and shapes are centred on the origin, round ones about the y axis.
/// </summary>
public static partial class MeshRecipes
{
    /// <summary>A box of the given size with a flat normal and its own 0..1 texture square on each face.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        Face(b, new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        Face(b, new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        Face(b, new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        Face(b, new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        Face(b, new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        return b.Build("box");
    }

    /// <summary>
    /// One flat rectangle facing <paramref name="normal"/>, textured upright as a viewer in front of it sees it;
    /// <paramref name="halfRight"/> and <paramref name="halfUp"/> are its half sizes along that viewer's right and up.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 center, Vector3 normal, Vector3 upHint, float halfRight, float halfUp)
    {
        // Looking at the face means looking along −normal; in a left-handed frame right = up × forward.
        var forward = -normal;
        var right = Vector3.Normalize(Vector3.Cross(upHint, forward));
        var up = Vector3.Cross(forward, right);
        var r = right * halfRight;
        var u = up * halfUp;
        // Bottom-left, top-left, top-right, bottom-right: clockwise for that viewer.
        b.AddFlatQuad(center - r - u, center - r + u, center + r + u, center + r - u,
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
    }

    /// <summary>A flat grid in the x-z plane facing up (+y), <paramref name="subdivisions"/> cells along each side.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n, v = j / (float)n;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        GridTriangles(b, 0, n, n);
        return b.Build("plane");
    }

    /// <summary>A rectangle in the x-y plane facing −z, toward a camera that looks along +z at it.</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        b.AddFlatQuad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0),
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        return b.Build("quad");
    }

    /// <summary>Triangles of a grid of (cols + 1) × (rows + 1) vertices laid out row by row along +x, rows along +z, facing up.</summary>
    internal static void GridTriangles(MeshBuilder b, int start, int cols, int rows)
    {
        int stride = cols + 1;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                int bl = start + j * stride + i;
                int tl = bl + stride;
                // Seen from above (+z up the screen, +x right) bottom-left, top-left, top-right, bottom-right is clockwise.
                b.AddQuad(bl, tl, tl + 1, bl + 1);
            }
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        profile[0].X = 0;
        profile[rings].X = 0;
        return Lathe(profile, segments, "sphere", smoothAngle: 90f);
    }

    /// <summary>A cylinder of <paramref name="radius"/> standing <paramref name="height"/> tall, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        float h = height * 0.5f;
        return Lathe(new[] { new Vector2(radius, -h), new Vector2(radius, h) }, segments, "cylinder");
    }

    /// <summary>A cone with its base of <paramref name="radius"/> at the bottom and its tip <paramref name="height"/> above it.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        float h = height * 0.5f;
        return Lathe(new[] { new Vector2(radius, -h), new Vector2(0, h) }, segments, "cone");
    }

    /// <summary>A capsule: a cylinder with half-sphere ends, <paramref name="height"/> tall in all (at least two radii).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        float straight = MathF.Max(0f, height - 2 * radius) * 0.5f;
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, -straight + MathF.Sin(a) * radius));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, straight + MathF.Sin(a) * radius));
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        return Lathe(profile.ToArray(), segments, "capsule", smoothAngle: 90f);
    }

    /// <summary>A ring about the y axis: <paramref name="radius"/> to the middle of the tube, <paramref name="tube"/> the tube's radius.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 16)
    {
        var profile = new Vector2[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            // Counter-clockwise in the (distance, height) plane, starting at the bottom of the tube.
            float a = -MathF.PI / 2 + 2 * MathF.PI * i / sides;
            profile[i] = new Vector2(radius + MathF.Cos(a) * tube, MathF.Sin(a) * tube);
        }
        profile[sides] = profile[0];
        return Lathe(profile, segments, "torus", smoothAngle: 90f);
    }
}
