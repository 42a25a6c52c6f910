using System.Numerics;

namespace Glasshide.Engine.Raylib;

/// <summary>Matrices as this host hands them to OpenGL.</summary>
internal static class GlMath
{
    /// <summary>
    /// Perspective projection from the engine's camera space (x right, y up, z forward: left-handed) to OpenGL's
    /// clip space. This is the one place the z axis is mirrored: OpenGL's eye space looks down −z, the engine's
    /// along +z, so the mirror is folded into the projection and everything before it stays in engine terms.
    /// Row-vector convention, like the rest of the engine.
    /// </summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    /// <summary>The matrix that takes normals the way <paramref name="model"/> takes points (inverse transpose).</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        return Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }
}
