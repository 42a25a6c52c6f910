using System.Numerics;

namespace Glasshide.Engine.Rendering;

public static partial class MeshRecipes
{
    private const float AxisEpsilon = 1e-5f;

    /// <summary>
    /// Turns a profile about the y axis. Each point is (distance from the axis, height), listed counter-clockwise
    /// in that plane (for a vase: from the bottom up along the outside). Ends that stop short of the axis are
    /// closed with flat caps; a profile whose last point equals its first makes a ring (a torus). Corners
    /// sharper than <paramref name="smoothAngle"/> degrees keep two normals, so edges stay crisp.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, string name = "lathe", float smoothAngle = 40f)
    {
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points");
        var pts = new List<Vector2>();
        foreach (var p in profile)
        {
            var q = new Vector2(MathF.Max(0f, p.X), p.Y);
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-12f) pts.Add(q);
        }
        bool loop = pts.Count > 3 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-10f;
        if (loop)
        {
            pts[^1] = pts[0];
        }
        else
        {
            // Caps: running the profile in to the axis at both ends closes the solid with consistent winding.
            if (pts[0].X > AxisEpsilon) pts.Insert(0, new Vector2(0, pts[0].Y));
            if (pts[^1].X > AxisEpsilon) pts.Add(new Vector2(0, pts[^1].Y));
        }
        if (pts.Count < 2) throw new ArgumentException("a lathe profile needs two distinct points");

        int segCount = pts.Count - 1;
        var normals = new Vector2[segCount];
        for (int k = 0; k < segCount; k++)
        {
            var t = pts[k + 1] - pts[k];
            normals[k] = Vector2.Normalize(new Vector2(t.Y, -t.X));
        }
        var lengths = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        float total = MathF.Max(lengths[^1], 1e-6f);

        var b = new MeshBuilder();
        float cosSmooth = MathF.Cos(smoothAngle * MathF.PI / 180f);
        var startRing = new int[segCount];
        var endRing = new int[segCount];
        var ringIsPole = new List<bool>();
        var ringStart = new List<int>();

        int AddRing(Vector2 p, Vector2 n, float v)
        {
            bool pole = p.X <= AxisEpsilon;
            ringStart.Add(b.VertexCount);
            ringIsPole.Add(pole);
            for (int s = 0; s <= segments; s++)
            {
                // A pole has one vertex per segment, turned to the segment's middle so its normal fits that face.
                float u = pole ? (s + 0.5f) / segments : s / (float)segments;
                float a = u * 2 * MathF.PI;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                b.AddVertex(new Vector3(p.X * c, p.Y, p.X * sn), new Vector3(n.X * c, n.Y, n.X * sn), new Vector2(u, v));
            }
            return ringStart.Count - 1;
        }

        for (int i = 0; i < pts.Count; i++)
        {
            float v = lengths[i] / total;
            bool hasPrev = i > 0 || loop;
            bool hasNext = i < segCount;
            Vector2 prevN = hasPrev ? normals[i > 0 ? i - 1 : segCount - 1] : default;
            Vector2 nextN = hasNext ? normals[i] : default;
            if (loop && i == segCount)
            {
                // The loop's last point is its first again: a separate ring so the texture wraps cleanly.
                endRing[i - 1] = AddRing(pts[i], Smooth(normals[i - 1], normals[0], cosSmooth) ?? normals[i - 1], 1f);
                continue;
            }
            if (!hasPrev)
            {
                startRing[i] = AddRing(pts[i], nextN, v);
            }
            else if (!hasNext)
            {
                endRing[i - 1] = AddRing(pts[i], prevN, v);
            }
            else
            {
                var smooth = Smooth(prevN, nextN, cosSmooth);
                if (smooth is { } sN)
                {
                    int r = AddRing(pts[i], sN, v);
                    if (i > 0) endRing[i - 1] = r;
                    startRing[i] = r;
                }
                else
                {
                    if (i > 0) endRing[i - 1] = AddRing(pts[i], prevN, v);
                    startRing[i] = AddRing(pts[i], nextN, v);
                }
            }
        }
        for (int k = 0; k < segCount; k++)
        {
            int ra = startRing[k], rb = endRing[k];
            bool poleA = ringIsPole[ra], poleB = ringIsPole[rb];
            if (poleA && poleB) continue;
            int a0 = ringStart[ra], b0 = ringStart[rb];
            for (int s = 0; s < segments; s++)
            {
                int bl = a0 + s, br = a0 + s + 1, tl = b0 + s, tr = b0 + s + 1;
                if (poleA) b.AddTriangle(bl, tl, tr);
                else if (poleB) b.AddTriangle(bl, tl, br);
                else b.AddQuad(bl, tl, tr, br);
            }
        }
        return b.Build(name);
    }

    /// <summary>The shared normal of two faces that meet at a gentle corner; null when the corner is sharp.</summary>
    private static Vector2? Smooth(Vector2 a, Vector2 b, float cosLimit)
    {
        if (Vector2.Dot(a, b) < cosLimit) return null;
        var s = a + b;
        return s.LengthSquared() < 1e-12f ? a : Vector2.Normalize(s);
    }
}
