using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Glasshide.Engine.Rendering.Color;
using Mesh = Glasshide.Engine.Rendering.Mesh;

namespace Glasshide.Engine.Raylib;

/// <summary>One vertex as the programs read it: position, normal, texture coordinate, colour bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct MeshVertex
{
    public float Px, Py, Pz;
    public float Nx, Ny, Nz;
    public float U, V;
    public uint Rgba;

    public const int Size = 36;

    public static uint Pack(Color c) =>
        (uint)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255)
        | (uint)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255) << 8
        | (uint)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255) << 16
        | (uint)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255) << 24;
}

/// <summary>A mesh on the GPU: a vertex array with one interleaved buffer and 16-bit indices.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private GpuMesh(uint vao, uint vbo, uint ebo, int indexCount)
    {
        Vao = vao;
        Vbo = vbo;
        Ebo = ebo;
        IndexCount = indexCount;
    }

    public uint Vao { get; }

    public uint Vbo { get; }

    public uint Ebo { get; }

    public int IndexCount { get; }

    /// <summary>
    /// Uploads the engine's arrays. The engine's fronts wind clockwise on screen; OpenGL's wind counter-clockwise,
    /// so two corners of every triangle swap on the way up.
    /// </summary>
    public static GpuMesh Upload(Mesh mesh)
    {
        // Its arrays went up to an earlier device and were let go: nothing to draw rather than a crash.
        if (mesh.VertexDataReleased) return Create(ReadOnlySpan<MeshVertex>.Empty, ReadOnlySpan<ushort>.Empty, dynamic: false);
        var verts = new MeshVertex[mesh.VertexCount];
        for (int i = 0; i < verts.Length; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            verts[i] = new MeshVertex { Px = p.X, Py = p.Y, Pz = p.Z, Nx = n.X, Ny = n.Y, Nz = n.Z, U = uv.X, V = uv.Y, Rgba = MeshVertex.Pack(mesh.Colors[i]) };
        }
        var idx = new ushort[mesh.Indices.Length];
        var src = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            idx[i] = (ushort)src[i];
            idx[i + 1] = (ushort)src[i + 2];
            idx[i + 2] = (ushort)src[i + 1];
        }
        return Create(verts, idx, dynamic: false);
    }

    /// <summary>A vertex array over the given vertices and indices (dynamic buffers are refilled each frame).</summary>
    public static GpuMesh Create(ReadOnlySpan<MeshVertex> verts, ReadOnlySpan<ushort> idx, bool dynamic)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (MeshVertex* v = verts) vbo = Rlgl.LoadVertexBuffer(v, verts.Length * MeshVertex.Size, dynamic);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, MeshVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, MeshVertex.Size, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, MeshVertex.Size, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, MeshVertex.Size, 32);
        Rlgl.EnableVertexAttribute(3);
        uint ebo;
        fixed (ushort* i = idx) ebo = Rlgl.LoadVertexBufferElement(i, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, vbo, ebo, idx.Length);
    }

    /// <summary>Refills the first vertices of a dynamic buffer.</summary>
    public void Update(ReadOnlySpan<MeshVertex> verts)
    {
        fixed (MeshVertex* v = verts) Rlgl.UpdateVertexBuffer(Vbo, v, verts.Length * MeshVertex.Size, 0);
    }

    /// <summary>Draws the first <paramref name="indexCount"/> indices (all when negative) with the program in use.</summary>
    public void Draw(int indexCount = -1)
    {
        Rlgl.EnableVertexArray(Vao);
        Rlgl.DrawVertexArrayElements(0, indexCount < 0 ? IndexCount : indexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(Vbo);
        Rlgl.UnloadVertexBuffer(Ebo);
        Rlgl.UnloadVertexArray(Vao);
    }
}
