/*
 * Checks generated meshes for sound geometry: closed solids with outward fronts, open surfaces
 * facing one way, repeatable terrain and correct merging of parts. Solids supplies names with
 * expected volumes, Make turns each name into a mesh, and MeshTopology measures the result. A new
 * solid therefore needs an entry in both places under the same name.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class MeshRecipeTests
{
    /// <summary>
    /// Tips and notches alternate, so the outline is concave and cannot be filled by a simple fan
    /// from one corner.
    /// </summary>
    private static readonly Vector2[] Star =
    {
        new(0, 0.8f), new(0.19f, 0.26f), new(0.76f, 0.25f), new(0.31f, -0.1f), new(0.47f, -0.65f),
        new(0, -0.33f), new(-0.47f, -0.65f), new(-0.31f, -0.1f), new(-0.76f, 0.25f), new(-0.19f, 0.26f),
    };

    /// <summary>
    /// Exact volumes of the ideal shapes; NaN means that only the sign is checked. The capsule's
    /// height of 2 includes its caps: a cylinder 1 long (0.785) plus a sphere of radius 0.5 (0.524)
    /// makes 1.309. The torus is 2π²·R·r² with R = 1 and r = 0.3, about 1.777.
    /// </summary>
    public static TheoryData<string, float> Solids() => new()
    {
        { "box", 2 * 3 * 4 },
        { "sphere", 4f / 3f * MathF.PI },
        { "capsule", MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "cylinder", MathF.PI * 0.25f * 2 },
        { "cone", MathF.PI * 0.25f * 2 / 3 },
        { "torus", 2 * MathF.PI * MathF.PI * 1f * 0.09f },
        { "vase", float.NaN },
        { "star (concave, clockwise outline)", float.NaN },
        { "mirrored combination", 2 * (0.5f * 0.5f * 0.5f) },
    };

    /// <summary>
    /// The names are the keys from Solids; an unknown one throws, so a mismatch fails its test
    /// case.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshRecipes.Box(new Vector3(2, 3, 4)),
        "sphere" => MeshRecipes.Sphere(1f, 32, 24),
        "capsule" => MeshRecipes.Capsule(0.5f, 2f, 32, 12),
        "cylinder" => MeshRecipes.Cylinder(0.5f, 2f, 48),
        "cone" => MeshRecipes.Cone(0.5f, 2f, 48),
        "torus" => MeshRecipes.Torus(1f, 0.3f, 64, 32),
        "vase" => MeshRecipes.Lathe(new Vector2[] { new(0.35f, 0), new(0.55f, 0.3f), new(0.4f, 1f), new(0.3f, 1.5f), new(0.18f, 1.3f), new(0, 1.3f) }, 24),
        "star (concave, clockwise outline)" => MeshRecipes.Extrude(Star.Reverse().ToArray(), 0.25f),
        // A mirroring part (negative scale) must keep its fronts outside once combined.
        "mirrored combination" => MeshRecipes.Combine(new[]
        {
            new MeshPart(MeshRecipes.Box(new Vector3(0.5f)), Matrix4x4.CreateTranslation(-1, 0, 0)),
            new MeshPart(MeshRecipes.Box(new Vector3(0.5f)), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(1, 0, 0)),
        }),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_outward_and_have_unit_normals(string name, float expectedVolume)
    {
        var mesh = Make(name);

        // Closedness comes first, because the signed volume only means something for a mesh
        // without holes.
        Assert.Null(MeshTopology.ClosedProblem(mesh));
        float volume = MeshTopology.SignedVolume(mesh);
        Assert.True(volume > 0, $"{name}: fronts face inward (volume {volume})");
        // Flat facets cut inside a curved surface and lose volume, hence the wider margin below: a
        // 48-sided cylinder holds about 99.7% of the round one.
        if (!float.IsNaN(expectedVolume)) Assert.InRange(volume, expectedVolume * 0.97f, expectedVolume * 1.01f);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // An exact comparison is sound here: when all counted triangles agree, the share is a
        // number divided by itself.
        Assert.Equal(1f, MeshTopology.NormalAgreement(mesh));
    }

    [Fact]
    public void Open_surfaces_face_their_documented_way()
    {
        var plane = MeshRecipes.Plane(4, 2, 3);
        var quad = MeshRecipes.Quad(1, 2);
        var terrain = MeshRecipes.Terrain(new Vector2(20, 20), 16, 3, seed: 5);
        // Open surfaces enclose no volume, so each is paired with the direction its front must
        // face.
        foreach (var (mesh, front) in new[] { (plane, Vector3.UnitY), (quad, -Vector3.UnitZ), (terrain, Vector3.UnitY) })
        {
            // Consistent winding: no directed edge twice.
            Assert.All(MeshTopology.DirectedEdges(mesh).Values, n => Assert.Equal(1, n));
            var p = mesh.Positions;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                // The cross product of two edges from the first corner points to the side the
                // winding makes the front. Requiring a positive dot product also rejects triangles
                // of zero area.
                var face = Vector3.Cross(p[mesh.Indices[t + 1]] - p[mesh.Indices[t]], p[mesh.Indices[t + 2]] - p[mesh.Indices[t]]);
                Assert.True(Vector3.Dot(face, front) > 0, $"{mesh.Name}: triangle {t / 3} faces away from {front}");
            }
            Assert.Equal(1f, MeshTopology.NormalAgreement(mesh));
        }
    }

    [Fact]
    public void Terrain_is_seeded_and_level_inside_its_flat_radius()
    {
        var a = MeshRecipes.Terrain(new Vector2(40, 40), 20, 4, seed: 3, flatRadius: 8);
        var b = MeshRecipes.Terrain(new Vector2(40, 40), 20, 4, seed: 3, flatRadius: 8);
        var c = MeshRecipes.Terrain(new Vector2(40, 40), 20, 4, seed: 4, flatRadius: 8);

        Assert.Equal(a.Positions, b.Positions);
        Assert.NotEqual(a.Positions, c.Positions);
        // Distance is taken in the ground plane only, and a vertex exactly 8 away still has to be
        // level.
        Assert.All(a.Positions.Where(p => new Vector2(p.X, p.Z).Length() <= 8), p => Assert.Equal(0f, p.Y, 4));
        // Guards against a terrain that passes the check above by being flat everywhere.
        Assert.Contains(a.Positions, p => p.Y > 0.5f);
    }

    [Fact]
    public void Combining_keeps_each_part_where_its_transform_puts_it()
    {
        var box = MeshRecipes.Box(Vector3.One);
        var merged = MeshRecipes.Combine(new[]
        {
            new MeshPart(box, Matrix4x4.CreateTranslation(-3, 0, 0)),
            new MeshPart(box, Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, 45, 0)) * Matrix4x4.CreateTranslation(3, 1, 0), Color.Red),
        });

        // Merging welds nothing: the count is the plain sum of the parts.
        Assert.Equal(2 * box.VertexCount, merged.VertexCount);
        // The first box spans x −3.5 to −2.5. The second, turned by 45°, reaches half its
        // diagonal, 0.7071, from its centre, which gives x up to 3.7071 and z of ±0.7071; its lift
        // of 1 puts the top at 1.5.
        Assert.Equal(new Vector3(-3.5f, -0.5f, -0.7072f), merged.Bounds.Min, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(3.7072f, 1.5f, 0.7072f), merged.Bounds.Max, new Vector3Comparer(1e-3f));
        // Vertices keep the order of the parts, so the first belongs to the box given no colour
        // and the last to the red one.
        Assert.Equal(Color.White, merged.Colors[0]);
        Assert.Equal(Color.Red, merged.Colors[^1]);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance is not transitive, so only a constant hash is sure to agree
        /// with it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
