/*
 * Turns an emitter's live particles into quads on the CPU and sends them through one dynamic mesh
 * whose indices never change. Draw computes each particle's colour, sheet frame and half extents,
 * Put writes the corners, and Flush uploads and draws what has gathered. A flush happens whenever
 * the buffer fills and once at the end, so no quads carry over to the next emitter.
 */
using System.Numerics;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Raylib;

/// <summary>Builds camera-facing quads for live particles into one reusable buffer and draws them in chunks.</summary>
internal sealed class ParticleBatch : IDisposable
{
    /// <summary>
    /// Four corners each give 16384 vertices, so the highest index, 16383, fits the 16-bit index
    /// buffer.
    /// </summary>
    public const int MaxQuads = 4096;

    private readonly MeshVertex[] vertices = new MeshVertex[MaxQuads * 4];
    private readonly GpuMesh mesh;
    private int quads;

    public ParticleBatch()
    {
        var idx = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4;
            // Corners run bottom-left, top-left, top-right, bottom-right: counter-clockwise for OpenGL as seen.
            idx[q * 6] = (ushort)v;
            idx[q * 6 + 1] = (ushort)(v + 3);
            idx[q * 6 + 2] = (ushort)(v + 2);
            idx[q * 6 + 3] = (ushort)v;
            idx[q * 6 + 4] = (ushort)(v + 2);
            idx[q * 6 + 5] = (ushort)(v + 1);
        }
        mesh = GpuMesh.Create(vertices, idx, dynamic: true);
    }

    /// <summary>Draws one emitter's particles with the particle program already in use.</summary>
    public void Draw(ParticleEmitter e, Vector3 camRight, Vector3 camUp, Vector3 camForward)
    {
        var alive = e.Alive;
        if (alive.Length == 0) return;
        var local = e.WorldSpace ? (Matrix4x4?)null : e.Transform.LocalToWorld;
        // At least one column and row, so a missing texture counts as a single frame and the
        // divisions below hold.
        int cols = Math.Max(1, e.Texture?.SheetColumns ?? 1), rows = Math.Max(1, e.Texture?.SheetRows ?? 1);
        int frames = cols * rows;
        float cw = 1f / cols, ch = 1f / rows;
        quads = 0;
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            float t = p.Age / p.Lifetime;
            var color = MeshVertex.Pack(e.ColorAt(t));
            // Alpha sits in the top byte; a particle that rounds to zero there would not show, so
            // it takes no quad.
            if ((color >> 24) == 0) continue;
            float size = p.Size * e.SizeAt(t);
            var pos = local is { } m ? Vector3.Transform(p.Position, m) : p.Position;
            // Velocity is a direction: it takes the emitter's rotation and scale but not its
            // position.
            var vel = local is { } m2 ? Vector3.TransformNormal(p.Velocity, m2) : p.Velocity;

            float u0 = 0, v0 = 0;
            if (frames > 1)
            {
                // The cap keeps t = 1 on the last frame. On a sheet of 4 columns and 2 rows, t =
                // 0.7 gives frame 5: column 1, row 1, so u0 = 0.25 and v0 = 0.
                int f = Math.Min(frames - 1, (int)(t * frames));
                u0 = f % cols * cw;
                v0 = 1 - ch - f / cols * ch; // the top row of the sheet holds the first frames
            }

            Vector3 a, b; // half extents along the quad's width and height
            // Drops the part of the velocity along the view, which needs camForward at unit
            // length.
            var flat = vel - Vector3.Dot(vel, camForward) * camForward;
            float speed = flat.Length();
            // A particle moving almost straight along the view has no usable direction on screen,
            // so it falls through to the rotated quad instead of dividing by a tiny speed.
            if (e.Stretch > 0 && speed > 1e-3f)
            {
                var along = flat / speed;
                var across = Vector3.Cross(camForward, along);
                a = across * (size * 0.5f);
                // Size 0.2, speed 4 and stretch 0.1 give a quad 0.6 long, so b is 0.3.
                b = along * ((size + speed * e.Stretch) * 0.5f);
            }
            else
            {
                // Rotation is in degrees and turns the camera's right and up axes within the
                // quad's plane.
                float r = p.Rotation * (MathF.PI / 180f);
                float c = MathF.Cos(r), s = MathF.Sin(r);
                a = (camRight * c + camUp * s) * (size * 0.5f);
                b = (camUp * c - camRight * s) * (size * 0.5f);
            }
            int v = quads * 4;
            Put(v, pos - a - b, u0, v0, color);
            Put(v + 1, pos - a + b, u0, v0 + ch, color);
            Put(v + 2, pos + a + b, u0 + cw, v0 + ch, color);
            Put(v + 3, pos + a - b, u0 + cw, v0, color);
            if (++quads == MaxQuads) Flush();
        }
        Flush();
    }

    /// <summary>
    /// Leaves the normal untouched, so it stays zero in every vertex.
    /// </summary>
    private void Put(int i, Vector3 p, float u, float v, uint color)
    {
        ref var x = ref vertices[i];
        x.Px = p.X;
        x.Py = p.Y;
        x.Pz = p.Z;
        x.U = u;
        x.V = v;
        x.Rgba = color;
    }

    private void Flush()
    {
        if (quads == 0) return;
        // Only the filled front of the buffer goes up; the matching first quads * 6 indices refer
        // to nothing beyond it.
        mesh.Update(vertices.AsSpan(0, quads * 4));
        mesh.Draw(quads * 6);
        quads = 0;
    }

    public void Dispose() => mesh.Dispose();
}
