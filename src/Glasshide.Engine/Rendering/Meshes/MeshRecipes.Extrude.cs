using System.Numerics;

namespace Glasshide.Engine.Rendering;

public static partial class MeshRecipes
{
    /// <summary>
    /// Pushes a flat outline (points in the x-y plane, in either turning direction, convex or not) out along z by
    /// <paramref name="depth"/>, centred on z = 0: a front face toward −z, a back face toward +z and flat walls.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, string name = "extrusion")
    {
        var pts = new List<Vector2>();
        foreach (var p in outline)
        {
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        }
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-12f) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) throw new ArgumentException("an outline needs at least three distinct points");
        if (SignedArea(pts) < 0) pts.Reverse();
        if (MathF.Abs(SignedArea(pts)) < 1e-9f) throw new ArgumentException("the outline encloses no area");

        var b = new MeshBuilder();
        float z0 = -depth * 0.5f, z1 = depth * 0.5f;
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));

        // Walls: counter-clockwise outline, so the outside of each edge is to its right.
        float perimeter = 0;
        for (int i = 0; i < pts.Count; i++) perimeter += Vector2.Distance(pts[i], pts[(i + 1) % pts.Count]);
        float run = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            float u0 = run / perimeter;
            run += Vector2.Distance(p, q);
            float u1 = run / perimeter;
            b.AddFlatQuad(new Vector3(p, z0), new Vector3(q, z0), new Vector3(q, z1), new Vector3(p, z1),
                new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1), new Vector2(u0, 1));
        }

        var tris = Triangulate(pts);
        int front = b.VertexCount;
        foreach (var p in pts) b.AddVertex(new Vector3(p, z0), -Vector3.UnitZ, (p - min) / span);
        int back = b.VertexCount;
        foreach (var p in pts) b.AddVertex(new Vector3(p, z1), Vector3.UnitZ, new Vector2(1 - (p.X - min.X) / span.X, (p.Y - min.Y) / span.Y));
        for (int t = 0; t < tris.Count; t += 3)
        {
            // A counter-clockwise triangle's cross product points along +z: right for the back, reversed for the front.
            b.AddTriangle(back + tris[t], back + tris[t + 1], back + tris[t + 2]);
            b.AddTriangle(front + tris[t], front + tris[t + 2], front + tris[t + 1]);
        }
        return b.Build(name);
    }

    internal static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon: index triples, each counter-clockwise.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> pts)
    {
        var result = new List<int>();
        var left = new List<int>();
        for (int i = 0; i < pts.Count; i++) left.Add(i);
        int guard = pts.Count * pts.Count + 8;
        while (left.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < left.Count; i++)
            {
                int ia = left[(i + left.Count - 1) % left.Count], ib = left[i], ic = left[(i + 1) % left.Count];
                var a = pts[ia];
                var bb = pts[ib];
                var c = pts[ic];
                if (Cross(bb - a, c - a) <= 1e-12f) continue; // a reflex or flat corner is no ear
                bool inside = false;
                foreach (int j in left)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(pts[j], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                left.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // a self-touching outline: give up on the rest rather than loop
        }
        if (left.Count == 3)
        {
            result.Add(left[0]);
            result.Add(left[1]);
            result.Add(left[2]);
        }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
