/*
 * Turns one camera's view of a world into draw calls, with Render as the driver. Render first
 * stores the per-view values (matrices, eye, fog, lights, window opening) in fields that the other
 * methods read, so they hold good only while it runs. Collect then sorts visible renderers and
 * live emitters into reused arrays, DrawList and DrawParticles send these to the GPU, and DrawSky
 * runs between the opaque and the blended work. Depth, blend, cull and scissor state carries over
 * from step to step, so the order of the steps matters, and Render puts the state back for
 * raylib's own drawing at the end.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;
using Raylib_cs;
using EngineColor = Glasshide.Engine.Rendering.Color;
using EngineMaterial = Glasshide.Engine.Rendering.Material;
using EngineMesh = Glasshide.Engine.Rendering.Mesh;
using EngineTexture = Glasshide.Engine.Rendering.Texture;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Draws one camera's view into the bound framebuffer: opaque meshes nearest first, the sky where they left the far
/// depth, blob shadows, transparent meshes farthest first, then particles. Seen from inside a room with a window
/// (<see cref="ViewOpening"/>), whatever lies beyond the window, and the sky, is clipped to the window's rectangle and
/// left out where the window cannot show it. Reuses every list, so a steady frame allocates nothing.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private struct DrawItem
    {
        public EngineMesh Mesh;
        public EngineMaterial Material;
        public Matrix4x4 World;
        /// <summary>
        /// From the eye to the centre of the world bounds, not to the nearest point, so a long
        /// transparent mesh is ordered by its middle.
        /// </summary>
        public float Distance;
        /// <summary>
        /// True when the bounds' centre lies beyond the window; DrawList then limits the item to
        /// openingRect.
        /// </summary>
        public bool Clipped;
    }

    // Cached comparisons: sorting a span with one allocates nothing, unlike sorting an array with a comparer object.
    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<(ParticleEmitter Emitter, float Distance)> EmitterFarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly GpuResources gpu;
    private readonly ProgramCache programs;
    private readonly GlProgram lit;
    private readonly GlProgram unlit;
    private readonly GlProgram sky;
    private readonly GlProgram particle;
    private readonly GpuMesh fullScreen;
    private readonly EngineMesh shadowQuad = MeshRecipes.Plane(1, 1, 1);
    private readonly ParticleBatch particles = new();
    private readonly LightSetup lights = new();
    private readonly DrawFlusher flusher = new();
    private readonly EngineMaterial fallback = new("default");
    private readonly EngineMaterial shadowMaterial;

    private const int MaxVertices = 65535;
    /// <summary>
    /// Meshes already reported as too big. Add returns false for one it holds, which keeps the
    /// error to a single line per mesh instead of one per frame.
    /// </summary>
    private readonly HashSet<EngineMesh> tooBig = new();
    /// <summary>
    /// In this and the next three arrays only the entries below the matching count are valid. They
    /// double when full and keep their size for later frames.
    /// </summary>
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] blended = new DrawItem[64];
    private DrawItem[] shadows = new DrawItem[32];
    private (ParticleEmitter Emitter, float Distance)[] emitters = new (ParticleEmitter, float)[32];
    private int opaqueCount, blendedCount, shadowCount, emitterCount;

    // Per-view values.
    private Matrix4x4 view, viewProjection;
    private Vector3 eye;
    private Vector4 fog;
    /// <summary>
    /// Tangents of half the vertical and half the horizontal view angle: at distance z the view
    /// reaches z * tanHalfH to either side.
    /// </summary>
    private float tanHalfV, tanHalfH, near, far;
    private bool throughOpening;
    /// <summary>
    /// Holds a usable value only while throughOpening is true, and so does openingRect.
    /// </summary>
    private OpeningView opening;
    private (int X, int Y, int Width, int Height) openingRect;
    /// <summary>
    /// Mirrors the scissor state that Clip last set, so that repeated requests cost nothing.
    /// Changing the scissor test without Clip would make the two disagree.
    /// </summary>
    private bool scissorOn;

    /// <summary>Triangles drawn by the last view (for the benchmark's report).</summary>
    public int LastTriangles { get; private set; }

    public SceneDrawer(GpuResources gpu, ProgramCache programs, EngineTexture shadowTexture)
    {
        this.gpu = gpu;
        this.programs = programs;
        lit = programs.Builtin(ShaderSources.LitVertex, ShaderSources.LitFragment, "lit");
        unlit = programs.Builtin(ShaderSources.UnlitVertex, ShaderSources.UnlitFragment, "unlit");
        sky = programs.Builtin(ShaderSources.SkyVertex, ShaderSources.SkyFragment, "sky");
        particle = programs.Builtin(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment, "particle");
        fullScreen = FullScreenTriangle();
        shadowMaterial = new EngineMaterial("blob shadow") { MainTexture = shadowTexture, Transparent = true, Unlit = true, Color = new EngineColor(1, 1, 1, 0.7f) };
    }

    /// <summary>One triangle that covers the whole target, in clip coordinates.</summary>
    public static GpuMesh FullScreenTriangle()
    {
        // The corners reach to 3 so that the long edge passes through (1, 1) and the whole -1 to 1
        // square is covered. Texture coordinates run to 2 for the same reason: at x = 1, halfway
        // along, U is 1.
        Span<MeshVertex> v = stackalloc MeshVertex[3];
        v[0] = new MeshVertex { Px = -1, Py = -1, U = 0, V = 0, Rgba = uint.MaxValue };
        v[1] = new MeshVertex { Px = 3, Py = -1, U = 2, V = 0, Rgba = uint.MaxValue };
        v[2] = new MeshVertex { Px = -1, Py = 3, U = 0, V = 2, Rgba = uint.MaxValue };
        Span<ushort> i = stackalloc ushort[] { 0, 1, 2 };
        return GpuMesh.Create(v, i, dynamic: false);
    }

    /// <summary>
    /// Lent to callers; this object still owns it and frees it in Dispose.
    /// </summary>
    public GpuMesh FullScreen => fullScreen;

    /// <summary>Draws <paramref name="camera"/>'s view into the bound framebuffer of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Render(World world, Camera camera, int width, int height)
    {
        var env = world.Environment;
        // A height of 0 counts as 1, which avoids a division by zero.
        float aspect = width / (float)Math.Max(1, height);
        near = camera.Near;
        far = camera.Far;
        view = camera.ViewMatrix;
        viewProjection = view * GlMath.Projection(camera.FieldOfView, aspect, near, far);
        eye = camera.Transform.Position;
        // The field of view is vertical and in degrees, so dividing by 360 halves it as well: 60
        // degrees gives tan 30° = 0.577, and at an aspect of 16:9 tanHalfH is 1.026.
        tanHalfV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        tanHalfH = tanHalfV * aspect;
        // RGB is the fog colour and W the density. The shaders keep exp(-(distance * W)²) of a
        // surface's own colour: density 0.02 at distance 50 keeps 0.37, and a zero vector keeps
        // all of it, which turns fog off.
        fog = env.FogEnabled ? new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, MathF.Max(0, env.FogDensity)) : Vector4.Zero;
        lights.Gather(world.Rendering.Lights, eye);
        // Needs the view, eye, tangents and near plane set above, and must come before Collect,
        // whose visibility test depends on the opening.
        FindOpening(world, width, height);

        // Sends whatever raylib has batched so far, before the clear and the state changes below
        // could affect it.
        Rlgl.DrawRenderBatchActive();
        Clear(camera, env);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Collect(world, camera.CullingMask);
        LastTriangles = 0;

        Rlgl.DisableColorBlend();
        // Near surfaces fill the depth buffer first, so the depth test can reject the pixels of
        // those behind them.
        opaque.AsSpan(0, opaqueCount).Sort(NearFirst);
        DrawList(opaque, opaqueCount, env);
        if (skyPending)
        {
            // Lowered even when a closed opening skips the sky; otherwise the request would carry
            // over into the next view.
            skyPending = false;
            if (!throughOpening || !opening.Closed)
            {
                Clip(throughOpening);
                DrawSky(env);
                // DrawSky leaves culling off.
                Rlgl.EnableBackfaceCulling();
            }
        }
        Rlgl.EnableColorBlend();

        // Blended surfaces are still tested against the opaque depth but write none, so they
        // cannot hide one another. The shadows come first, so that transparent meshes blend over
        // them.
        Rlgl.DisableDepthMask();
        if (shadowCount > 0) DrawList(shadows, shadowCount, env);
        blended.AsSpan(0, blendedCount).Sort(FarFirst);
        DrawList(blended, blendedCount, env);
        // Particles cover the whole target, and the next view's clear must too, since a scissor
        // rectangle would limit it.
        Clip(false);
        DrawParticles(world, camera);

        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Clearing depth obeys this mask, and the next Render clears before it enables the mask
        // itself.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        ClearReferences();
    }

    private void Clear(Camera camera, SceneEnvironment env)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.Sky:
                // The horizon colour stays visible wherever the sky is not drawn afterwards, as
                // with a closed opening.
                Rlgl.ClearColor(Byte(env.SkyHorizon.R), Byte(env.SkyHorizon.G), Byte(env.SkyHorizon.B), 255);
                Rlgl.ClearScreenBuffers();
                // The sky is drawn after the opaque objects, only where they left the far depth: on a
                // software renderer most of the screen is covered, and its pixels are the costliest part.
                skyPending = true;
                break;
            case CameraClearMode.SolidColor:
                var c = camera.BackgroundColor;
                Rlgl.ClearColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearMode.DepthOnly:
                // Clearing honours the colour write mask: with it off, only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private bool skyPending;

    /// <summary>The first window through which this view looks out of a room, if any.</summary>
    private void FindOpening(World world, int width, int height)
    {
        throughOpening = false;
        var openings = world.Rendering.Openings;
        // Stops at the first opening that succeeds. Each attempt overwrites the opening field,
        // even a failed one, so throughOpening is what tells whether it counts.
        for (int i = 0; i < openings.Count && !throughOpening; i++)
        {
            if (openings[i].TryLookThrough(view, eye, tanHalfH, tanHalfV, near, out opening))
            {
                throughOpening = true;
                openingRect = opening.PixelRect(width, height);
            }
        }
    }

    /// <summary>Turns clipping to the window's rectangle on or off.</summary>
    private void Clip(bool on)
    {
        // The rectangle is sent only on the change from off to on. That is enough because it stays
        // the same within a view and Render switches clipping off before it ends.
        if (on == scissorOn) return;
        scissorOn = on;
        if (on)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(openingRect.X, openingRect.Y, openingRect.Width, openingRect.Height);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private void DrawSky(SceneEnvironment env)
    {
        // Depth-tested at the far end: it fills only what no opaque object covered.
        Rlgl.EnableDepthTest();
        // The sky vertex shader puts the triangle at 0.9999, just in front of the cleared depth of
        // 1, so it passes only where nothing nearer was drawn. It must not leave that depth
        // behind.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        sky.Use();
        // The shader uses the inverse to turn each pixel's clip position back into a world point,
        // and from that the direction of its view ray.
        Matrix4x4.Invert(viewProjection, out var inverse);
        sky.Set(sky.Location("inverseViewProjection"), inverse);
        sky.Set(sky.Location("cameraPosition"), eye);
        sky.Set(sky.Location("skyTop"), Rgb(env.SkyTop));
        sky.Set(sky.Location("skyHorizon"), Rgb(env.SkyHorizon));
        sky.Set(sky.Location("skyGround"), Rgb(env.SkyGround));
        sky.Set(sky.Location("sunDirection"), lights.SunDirection);
        sky.Set(sky.Location("sunColor"), lights.SunColor);
        sky.Set(sky.Location("sunSize"), env.SunSize);
        sky.Set(sky.Location("fog"), fog);
        fullScreen.Draw();
        Rlgl.EnableDepthMask();
    }

    private void Collect(World world, LayerMask mask)
    {
        opaqueCount = blendedCount = shadowCount = emitterCount = 0;
        var list = world.Rendering.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || r.Mesh == null) continue;
            // Checked before the layer mask, so a mesh that is too big is reported even when this
            // camera would not draw its layer.
            if (r.Mesh.VertexCount > MaxVertices)
            {
                // 16-bit indices reach 65535 vertices; a bigger mesh made in code is left out, said once, not drawn wrong.
                if (tooBig.Add(r.Mesh)) world.Log.Error($"{r.Object.Path}: the mesh '{r.Mesh.Name}' has {r.Mesh.VertexCount} vertices; one mesh draws at most {MaxVertices}");
                continue;
            }
            if (!mask.Contains(r.Object.Layer)) continue;
            var material = r.SharedMaterial ?? fallback;
            var world4 = r.Transform.LocalToWorld;
            var bounds = r.Mesh.Bounds.Transformed(world4);
            if (!Visible(bounds.Center, bounds.Radius, out bool beyond)) continue;
            var item = new DrawItem { Mesh = r.Mesh, Material = material, World = world4, Distance = Vector3.Distance(eye, bounds.Center), Clipped = beyond };
            if (material.Transparent) Push(ref blended, ref blendedCount, item);
            else Push(ref opaque, ref opaqueCount, item);
            // Reached only by casters that passed the visibility test, so a shadow disappears
            // together with its caster.
            if (r.CastsShadow)
            {
                var size = bounds.Size;
                // Bounds of 2 by 1 on the ground give a square scaled to 2.7.
                float s = MathF.Max(size.X, size.Z) * 1.35f;
                // Lies at the bottom of the caster's bounds, not on whatever ground is below, and
                // is raised by 0.03 so that it does not flicker against a floor at the same
                // height.
                var at = new Vector3(bounds.Center.X, bounds.Min.Y + 0.03f, bounds.Center.Z);
                Push(ref shadows, ref shadowCount, new DrawItem
                {
                    Mesh = shadowQuad,
                    Material = shadowMaterial,
                    World = Matrix4x4.CreateScale(s, 1, s) * Matrix4x4.CreateTranslation(at),
                    Distance = item.Distance,
                    Clipped = beyond,
                });
            }
        }
        var emitterList = world.Rendering.Emitters;
        for (int i = 0; i < emitterList.Count; i++)
        {
            var e = emitterList[i];
            // Emitters are not tested against the view; only having no live particles or a masked
            // layer leaves one out.
            if (e.AliveCount == 0 || !mask.Contains(e.Object.Layer)) continue;
            if (emitterCount == emitters.Length) Array.Resize(ref emitters, emitters.Length * 2);
            emitters[emitterCount++] = (e, Vector3.Distance(eye, e.Transform.Position));
        }
    }

    /// <summary>
    /// A sphere test against the view's six planes, in camera space, and, beyond a window the view looks out of,
    /// against the window's sides (<paramref name="beyond"/> tells it is there, to be clipped to the window).
    /// </summary>
    private bool Visible(Vector3 center, float radius, out bool beyond)
    {
        beyond = false;
        // Camera space looks along +Z here, so Z is the depth in front of the eye.
        var c = Vector3.Transform(center, view);
        if (c.Z + radius < near || c.Z - radius > far) return false;
        // These are the cosines of the half angles, which turn a sideways overshoot into the
        // distance from the slanted side plane. With a half angle of 45°, a centre at X 12, Z 10
        // overshoots by 2 and lies 1.41 outside: radius 1 is dropped, radius 2 kept.
        float kh = 1f / MathF.Sqrt(1 + tanHalfH * tanHalfH), kv = 1f / MathF.Sqrt(1 + tanHalfV * tanHalfV);
        if ((MathF.Abs(c.X) - c.Z * tanHalfH) * kh > radius) return false;
        if ((MathF.Abs(c.Y) - c.Z * tanHalfV) * kv > radius) return false;
        // Only the centre decides the side, so a mesh that straddles the window is treated wholly
        // as inside or wholly as beyond. IsBeyond takes the world position, Shows the camera-space
        // one.
        if (throughOpening && opening.IsBeyond(center))
        {
            beyond = true;
            return opening.Shows(c, radius);
        }
        return true;
    }

    private static void Push(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private void DrawList(DrawItem[] items, int count, SceneEnvironment env)
    {
        // Null makes the first item bind its program and set the view uniforms, which are then set
        // again only when the program changes.
        GlProgram? current = null;
        var blend = BlendMode.Alpha;
        Rlgl.SetBlendMode(blend);
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            var m = item.Material;
            // Without a shader the Unlit flag chooses a built-in program; a shader that yields no
            // first pass falls back to lit.
            var program = m.Shader == null ? (m.Unlit ? unlit : lit) : programs.MaterialPass(m.Shader, 0) ?? lit;
            var wanted = m.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (m.Transparent && wanted != blend)
            {
                // Changing the blend mode flushes the library's own batch, which unbinds the program.
                blend = wanted;
                Rlgl.SetBlendMode(blend);
                program.Use();
            }
            if (program != current)
            {
                current = program;
                program.Use();
                SetViewUniforms(program, env);
            }
            Clip(item.Clipped);
            // Back faces are drawn for this item only; culling returns right after it, as the
            // following items expect.
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawOne(program, ref item);
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            LastTriangles += item.Mesh.TriangleCount;
            flusher.Sent(item.Mesh.TriangleCount);
        }
    }

    private void SetViewUniforms(GlProgram p, SceneEnvironment env)
    {
        p.Set(p.Location("ambient"), Rgb(env.AmbientColor));
        p.Set(p.Location("sunDirection"), lights.SunDirection);
        p.Set(p.Location("sunColor"), lights.SunColor);
        p.Set(p.Location("pointCount"), lights.PointCount);
        // At least one element is passed, so the span is not empty when there are no point lights.
        // The shader loops to pointCount and does not read the extra one. Its arrays hold four.
        p.Set(p.Location("pointPositionRange"), lights.PointPositionRange.AsSpan(0, Math.Max(1, lights.PointCount)));
        p.Set(p.Location("pointColor"), lights.PointColor.AsSpan(0, Math.Max(1, lights.PointCount)));
        p.Set(p.Location("cameraPosition"), eye);
        p.Set(p.Location("fog"), fog);
    }

    private void DrawOne(GlProgram p, ref DrawItem item)
    {
        var m = item.Material;
        var world4 = item.World;
        // Row-vector order, as in System.Numerics: model to world first, then world to clip.
        p.Set(p.Location("mvp"), world4 * viewProjection);
        p.Set(p.Location("matModel"), world4);
        if (p != unlit) p.Set(p.Location("matNormal"), GlMath.NormalMatrix(world4));
        p.Set(p.Location("colDiffuse"), m.Color.ToVector4());
        p.Set(p.Location("emission"), Rgb(m.Emission));
        p.Set(p.Location("doubleSided"), m.DoubleSided ? 1 : 0);
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        // The shader computes uv * xy + zw: scale 2 with offset 0.5 moves 0.25 to 1.
        p.Set(p.Location("texTransform"), new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        // Raylib's default texture is a single white pixel, so an untextured material shows its
        // plain colour.
        uint tex = m.MainTexture != null ? gpu.TextureId(m.MainTexture) : Rlgl.GetTextureIdDefault();
        p.SetTexture(p.Location("texture0"), 0, tex);
        if (p != lit && p != unlit) programs.SetMaterialValues(p, m, 1, gpu);
        gpu.Mesh(item.Mesh).Draw();
    }

    private void DrawParticles(World world, Camera camera)
    {
        if (emitterCount == 0) return;
        // Whole emitters are ordered by their own position, so the particles of two overlapping
        // ones do not interleave.
        emitters.AsSpan(0, emitterCount).Sort(EmitterFarFirst);
        Rlgl.DisableBackfaceCulling();
        particle.Use();
        particle.Set(particle.Location("viewProjection"), viewProjection);
        particle.Set(particle.Location("cameraPosition"), eye);
        particle.Set(particle.Location("fog"), fog);
        var rot = camera.Transform.Rotation;
        // The camera's axes in world space, shared by all emitters, from which the billboards are
        // built to face the view.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var puff = world.Rendering.Textures.Named("smoke");
        int texLoc = particle.Location("texture0"), addLoc = particle.Location("additive");
        for (int i = 0; i < emitterCount; i++)
        {
            var e = emitters[i].Emitter;
            bool additive = e.Blend == ParticleBlend.Additive;
            // Changing the blend mode flushes the library's own batch, which unbinds the program: bind it after.
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            particle.Use();
            // In additive mode the shader multiplies alpha and fog into the colour, so distant
            // particles fade to nothing instead of adding the fog's colour.
            particle.Set(addLoc, additive ? 1 : 0);
            particle.SetTexture(texLoc, 0, gpu.Texture(e.Texture ?? puff).Id);
            particles.Draw(e, right, up, forward);
            // Each particle is a quad of two triangles.
            LastTriangles += e.AliveCount * 2;
        }
    }

    /// <summary>Drops references to engine objects so the lists keep nothing alive between frames.</summary>
    private void ClearReferences()
    {
        // Clearing up to the count is enough, because each earlier view cleared its own entries.
        // The counts stay until Collect resets them.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(blended, 0, blendedCount);
        Array.Clear(shadows, 0, shadowCount);
        Array.Clear(emitters, 0, emitterCount);
    }

    internal static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 gives 128, 1.2 gives 255, and negative values give 0.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    public void Dispose()
    {
        // Frees only what this object created for itself; the programs and the GPU resources were
        // passed in and stay with their owner.
        particles.Dispose();
        fullScreen.Dispose();
    }
}
