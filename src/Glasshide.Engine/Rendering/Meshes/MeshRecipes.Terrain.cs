using System.Numerics;

namespace Glasshide.Engine.Rendering;

public static partial class MeshRecipes
{
    /// <summary>
    /// Rolling ground: a grid of <paramref name="resolution"/> cells a side over <paramref name="size"/> (x, z), raised
    /// by seeded noise up to about <paramref name="height"/>. Within <paramref name="flatRadius"/> of the centre the
    /// ground eases to y = 0, so a scene's props and paths can stand on level ground.
    /// </summary>
    public static Mesh Terrain(Vector2 size, int resolution, float height, int seed, float featureSize = 12f, float flatRadius = 0f)
    {
        int n = Math.Max(1, resolution);
        int stride = n + 1;
        var heights = new float[stride * stride];
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float x = (i / (float)n - 0.5f) * size.X, z = (j / (float)n - 0.5f) * size.Y;
                heights[j * stride + i] = TerrainHeight(x, z, height, seed, featureSize, flatRadius);
            }
        }
        var b = new MeshBuilder();
        float dx = size.X / n, dz = size.Y / n;
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float x = (i / (float)n - 0.5f) * size.X, z = (j / (float)n - 0.5f) * size.Y;
                float hl = heights[j * stride + Math.Max(0, i - 1)], hr = heights[j * stride + Math.Min(n, i + 1)];
                float hd = heights[Math.Max(0, j - 1) * stride + i], hu = heights[Math.Min(n, j + 1) * stride + i];
                float sx = (i > 0 && i < n ? 2 : 1) * dx, sz = (j > 0 && j < n ? 2 : 1) * dz;
                var normal = new Vector3(-(hr - hl) / sx, 1f, -(hu - hd) / sz);
                b.AddVertex(new Vector3(x, heights[j * stride + i], z), normal, new Vector2(i / (float)n, j / (float)n));
            }
        }
        GridTriangles(b, 0, n, n);
        return b.Build("terrain");
    }

    /// <summary>The terrain recipe's height at a point, so that scenes can set things on the ground it makes.</summary>
    public static float TerrainHeight(float x, float z, float height, int seed, float featureSize, float flatRadius)
    {
        float f = MathF.Max(featureSize, 1e-3f);
        float h = (Noise.Fbm(x / f, z / f, seed, 4) * 0.5f + 0.5f) * height;
        if (flatRadius > 0)
        {
            float d = MathF.Sqrt(x * x + z * z);
            float t = Math.Clamp((d - flatRadius) / (flatRadius * 0.75f + 1e-3f), 0f, 1f);
            h *= t * t * (3 - 2 * t);
        }
        return h;
    }
}
