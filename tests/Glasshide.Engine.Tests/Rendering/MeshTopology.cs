using System.Numerics;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

/// <summary>Checks on a mesh's triangles with vertices welded by position (seams share edges).</summary>
internal static class MeshTopology
{
    /// <summary>Directed edges (welded vertex ids), each with how often it occurs.</summary>
    public static Dictionary<(int, int), int> DirectedEdges(Mesh m)
    {
        var ids = Weld(m);
        var edges = new Dictionary<(int, int), int>();
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var e = (ids[idx[t + k]], ids[idx[t + (k + 1) % 3]]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        return edges;
    }

    /// <summary>Closed and consistently wound: every directed edge once, and its reverse once.</summary>
    public static string? ClosedProblem(Mesh m)
    {
        var edges = DirectedEdges(m);
        foreach (var (e, n) in edges)
        {
            if (n != 1) return $"edge {e} runs the same way in {n} triangles (winding flips)";
            if (!edges.ContainsKey((e.Item2, e.Item1))) return $"edge {e} has no neighbour (a hole)";
        }
        return null;
    }

    /// <summary>Volume by the divergence theorem: positive when the fronts face outward.</summary>
    public static float SignedVolume(Mesh m)
    {
        double v = 0;
        var p = m.Positions;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            v += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]], p[idx[t + 2]]));
        return (float)(v / 6.0);
    }

    /// <summary>The share of triangles whose winding normal agrees with the vertex normals at their corners.</summary>
    public static float NormalAgreement(Mesh m)
    {
        int agree = 0, total = 0;
        var p = m.Positions;
        var n = m.Normals;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            if (face.LengthSquared() < 1e-14f) continue;
            total++;
            var avg = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            if (Vector3.Dot(face, avg) > 0) agree++;
        }
        return total == 0 ? 0 : agree / (float)total;
    }

    private static int[] Weld(Mesh m)
    {
        var map = new Dictionary<(long, long, long), int>();
        var ids = new int[m.VertexCount];
        for (int i = 0; i < ids.Length; i++)
        {
            var p = m.Positions[i];
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!map.TryGetValue(key, out int id)) map[key] = id = map.Count;
            ids[i] = id;
        }
        return ids;
    }
}
