using System.Numerics;
using Raylib_cs;

namespace Glasshide.Engine.Raylib;

/// <summary>A linked GLSL program and its uniform locations, looked up once by name.</summary>
internal sealed unsafe class GlProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    private GlProgram(uint id) => Id = id;

    public uint Id { get; }

    /// <summary>Compiles and links; null (with the reason) when the driver refuses the source.</summary>
    public static GlProgram? Compile(string vertex, string fragment, out string? error)
    {
        error = null;
        using var vs = vertex.ToUtf8Buffer();
        using var fs = fragment.ToUtf8Buffer();
        uint id = Rlgl.LoadShaderCode(vs.AsPointer(), fs.AsPointer());
        // The library falls back to its own default program when compiling or linking fails.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            error = "the GLSL program did not compile or link (the driver's message is above)";
            return null;
        }
        return new GlProgram(id);
    }

    /// <summary>Location of a uniform (−1 when the program has none of that name; setting it is then a no-op).</summary>
    public int Location(string name)
    {
        if (locations.TryGetValue(name, out int loc)) return loc;
        using var n = name.ToUtf8Buffer();
        loc = Rlgl.GetLocationUniform(Id, n.AsPointer());
        locations[name] = loc;
        return loc;
    }

    public void Use() => Rlgl.EnableShader(Id);

    public void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Set(int loc, ReadOnlySpan<Vector4> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    public void Set(int loc, ReadOnlySpan<Vector3> v)
    {
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector3* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec3, v.Length);
    }

    /// <summary>Sets a matrix given in the engine's row-vector convention (transposed here for GLSL).</summary>
    public void Set(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    /// <summary>Binds <paramref name="textureId"/> to texture unit <paramref name="unit"/> and points the sampler there.</summary>
    public void SetTexture(int loc, int unit, uint textureId)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        if (loc >= 0)
        {
            int u = unit;
            Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Sampler2D, 1);
        }
    }

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);
}
