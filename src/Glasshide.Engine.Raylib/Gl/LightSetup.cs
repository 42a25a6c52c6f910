/*
 * Reduces a scene's lights to one sun and up to four point lights for a given eye position. Gather
 * starts over on each call and reuses the same arrays, so only the first PointCount entries are
 * current. Point lights stay sorted by the distance from the eye to the edge of their range,
 * nearest first.
 */
using System.Numerics;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Raylib;

/// <summary>The lights one camera's view uses: the brightest directional light and the four point lights nearest the camera.</summary>
internal sealed class LightSetup
{
    public const int MaxPoints = 4;

    public readonly Vector4[] PointPositionRange = new Vector4[MaxPoints];
    public readonly Vector3[] PointColor = new Vector3[MaxPoints];
    private readonly float[] pointDistance = new float[MaxPoints];

    public int PointCount { get; private set; }

    /// <summary>The way the sun's light travels (from the sun toward the scene).</summary>
    public Vector3 SunDirection { get; private set; }

    public Vector3 SunColor { get; private set; }

    public void Gather(IReadOnlyList<Light> lights, Vector3 eye)
    {
        PointCount = 0;
        SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
        SunColor = Vector3.Zero;
        // Starting below zero lets even a black directional light replace the default direction;
        // on a tie the earlier light stays.
        float best = -1;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * MathF.Max(0, l.Intensity);
            if (l.Kind == LightKind.Directional)
            {
                float strength = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
                if (strength <= best) continue;
                best = strength;
                SunDirection = Vector3.Normalize(l.Transform.Forward);
                SunColor = c;
                continue;
            }
            // Lights that can add nothing must not take one of the four places.
            if (l.Range <= 0 || c == Vector3.Zero) continue;
            var pos = l.Transform.Position;
            // Negative inside the range. A light 30 away with range 25 scores 5 and beats one 10
            // away with range 2, which scores 8.
            float d = Vector3.Distance(pos, eye) - l.Range;
            // Keep the nearest few: insert in order, dropping the farthest when full.
            int at = PointCount;
            while (at > 0 && pointDistance[at - 1] > d) at--;
            if (at >= MaxPoints) continue;
            // When full, the shift starts at the last place and overwrites the farthest light.
            for (int k = Math.Min(PointCount, MaxPoints - 1); k > at; k--)
            {
                pointDistance[k] = pointDistance[k - 1];
                PointPositionRange[k] = PointPositionRange[k - 1];
                PointColor[k] = PointColor[k - 1];
            }
            pointDistance[at] = d;
            PointPositionRange[at] = new Vector4(pos, l.Range);
            PointColor[at] = c;
            if (PointCount < MaxPoints) PointCount++;
        }
    }
}
