using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Raylib;
using Glasshide.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Glasshide.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// The bare side of the render benchmark: the showcase's meshes uploaded with the library's own mesh upload and
/// drawn with its own mesh drawing, using the engine's lit and sky shader sources, a fixed camera and lights.
/// No scene objects, no culling, no sorting: what a hand-written program would do.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    private struct Item
    {
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Transform;
        public Raylib_cs.Color Color;
        public Texture2D Texture;
        public Vector4 TexTransform;
        public Vector3 Emission;
        public int Unlit;
        public bool Transparent;
        public bool DoubleSided;
    }

    private readonly List<Item> opaque = new();
    private readonly List<Item> blended = new();
    private readonly Shader lit;
    private readonly Shader sky;
    private Raylib_cs.Material litMaterial;
    private Raylib_cs.Material skyMaterial;
    private readonly Raylib_cs.Mesh skyMesh;
    private readonly int texTransformLoc, emissionLoc, unlitLoc;

    public int Triangles { get; }

    public BareScene(World world, Func<TextureSource, Texture2D> textureOf)
    {
        lit = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        sky = RL.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        litMaterial = RL.LoadMaterialDefault();
        litMaterial.Shader = lit;
        skyMaterial = RL.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        texTransformLoc = RL.GetShaderLocation(lit, "texTransform");
        emissionLoc = RL.GetShaderLocation(lit, "emission");
        unlitLoc = RL.GetShaderLocation(lit, "unlit");
        skyMesh = Upload(MeshRecipes.Quad(2, 2));
        var white = textureOf(TextureRecipes.Solid(Glasshide.Engine.Rendering.Color.White));
        foreach (var r in world.Rendering.Renderers)
        {
            if (r is not MeshRenderer mr || mr.Mesh == null) continue;
            var m = mr.SharedMaterial ?? new Glasshide.Engine.Rendering.Material();
            var item = new Item
            {
                Mesh = Upload(mr.Mesh),
                // The library takes column-vector matrices: the transpose of the engine's.
                Transform = Matrix4x4.Transpose(mr.Transform.LocalToWorld),
                Color = new Raylib_cs.Color((byte)(m.Color.R * 255), (byte)(m.Color.G * 255), (byte)(m.Color.B * 255), (byte)(m.Color.A * 255)),
                Texture = m.MainTexture != null ? textureOf(m.MainTexture) : white,
                TexTransform = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y),
                Emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B),
                Unlit = m.Unlit ? 1 : 0,
                Transparent = m.Transparent,
                DoubleSided = m.DoubleSided,
            };
            (m.Transparent ? blended : opaque).Add(item);
            Triangles += mr.Mesh.TriangleCount;
        }
    }

    private static Raylib_cs.Mesh Upload(EngineMesh m)
    {
        var mesh = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var c = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < m.VertexCount; i++)
        {
            v[i] = m.Positions[i];
            n[i] = m.Normals[i];
            t[i] = m.Uvs[i];
            var col = m.Colors[i];
            c[i] = new Raylib_cs.Color((byte)(col.R * 255), (byte)(col.G * 255), (byte)(col.B * 255), (byte)(col.A * 255));
        }
        // Same winding turn as the engine's upload: its fronts are clockwise on screen, OpenGL's counter-clockwise.
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            idx[i] = (ushort)m.Indices[i];
            idx[i + 1] = (ushort)m.Indices[i + 2];
            idx[i + 2] = (ushort)m.Indices[i + 1];
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One view as the engine's cameras see it: the view and projection, lights and fog of that camera.</summary>
    public readonly record struct View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, Vector3 Eye);

    /// <summary>
    /// One frame: each off-screen view into its image first, then the screen's; each view draws the sky, the opaque
    /// meshes, then the blended ones, with the same lights and fog as the engine's.
    /// </summary>
    public void Draw(View screen, (View View, RenderTexture2D Target)? offscreen, SceneEnvironment env, Vector3 sunDirection, Vector3 sunColor,
        Vector4 point, Vector3 pointColor)
    {
        if (offscreen is { } o)
        {
            RL.BeginTextureMode(o.Target);
            DrawView(o.View, env, sunDirection, sunColor, point, pointColor);
            RL.EndTextureMode();
        }
        RL.BeginDrawing();
        DrawView(screen, env, sunDirection, sunColor, point, pointColor);
        RL.EndDrawing();
    }

    private void DrawView(View v, SceneEnvironment env, Vector3 sunDirection, Vector3 sunColor, Vector4 point, Vector3 pointColor)
    {
        var fog = new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, env.FogDensity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.ViewMatrix));
        Rlgl.ClearScreenBuffers();

        Matrix4x4.Invert(v.ViewMatrix * v.Projection, out var inverse);
        RL.SetShaderValueMatrix(sky, RL.GetShaderLocation(sky, "inverseViewProjection"), Matrix4x4.Transpose(inverse));
        Set(sky, "cameraPosition", v.Eye);
        Set(sky, "skyTop", new Vector3(env.SkyTop.R, env.SkyTop.G, env.SkyTop.B));
        Set(sky, "skyHorizon", new Vector3(env.SkyHorizon.R, env.SkyHorizon.G, env.SkyHorizon.B));
        Set(sky, "skyGround", new Vector3(env.SkyGround.R, env.SkyGround.G, env.SkyGround.B));
        Set(sky, "sunDirection", sunDirection);
        Set(sky, "sunColor", sunColor);
        RL.SetShaderValue(sky, RL.GetShaderLocation(sky, "sunSize"), env.SunSize, ShaderUniformDataType.Float);
        RL.SetShaderValue(sky, RL.GetShaderLocation(sky, "fog"), fog, ShaderUniformDataType.Vec4);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(skyMesh, skyMaterial, Matrix4x4.Identity);

        Set(lit, "ambient", new Vector3(env.AmbientColor.R, env.AmbientColor.G, env.AmbientColor.B));
        Set(lit, "sunDirection", sunDirection);
        Set(lit, "sunColor", sunColor);
        RL.SetShaderValue(lit, RL.GetShaderLocation(lit, "pointCount"), 1, ShaderUniformDataType.Int);
        RL.SetShaderValue(lit, RL.GetShaderLocation(lit, "pointPositionRange"), point, ShaderUniformDataType.Vec4);
        Set(lit, "pointColor", pointColor);
        Set(lit, "cameraPosition", v.Eye);
        RL.SetShaderValue(lit, RL.GetShaderLocation(lit, "fog"), fog, ShaderUniformDataType.Vec4);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        foreach (var item in opaque) DrawItem(item);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (var item in blended) DrawItem(item);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawItem(in Item item)
    {
        litMaterial.Maps[0].Color = item.Color;
        litMaterial.Maps[0].Texture = item.Texture;
        RL.SetShaderValue(lit, texTransformLoc, item.TexTransform, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(lit, emissionLoc, item.Emission, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(lit, unlitLoc, item.Unlit, ShaderUniformDataType.Int);
        if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(item.Mesh, litMaterial, item.Transform);
        if (item.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private static void Set(Shader s, string name, Vector3 v) =>
        RL.SetShaderValue(s, RL.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        foreach (var i in opaque) RL.UnloadMesh(i.Mesh);
        foreach (var i in blended) RL.UnloadMesh(i.Mesh);
        RL.UnloadMesh(skyMesh);
        RL.UnloadShader(lit);
        RL.UnloadShader(sky);
    }
}
