/*
 * Copies a world's lights, meshes and interface once, in the constructor, into flat arrays and
 * lists, and afterwards draws only from those copies, so later changes in the world do not show.
 * Draw runs DrawView for an off-screen target and for the screen, then DrawInterface. DrawView
 * sets the state and uniforms of one view, then calls Cull and DrawItem for the opaque items and
 * again for the blended ones, with the sky between. Both Cull calls share one pair of scratch
 * arrays, so each result must be drawn before the next call.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Raylib;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;
using Raylib_cs;
using EngineMesh = Glasshide.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// The bare side of the render benchmark: a scene's meshes as they stand at one moment, uploaded with the library's
/// own mesh upload and drawn with its own mesh drawing and the engine's shader sources, the way a careful hand-written
/// program would: each frame it culls against the view, draws the opaque meshes nearest first, the sky after them only
/// where they left the far depth, then the blended meshes farthest first, and the interface with one draw per text line
/// and per picture. Nothing of the engine runs in its frames.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    /// <summary>
    /// What one draw call needs, with nothing left to look up in the engine. Center and Radius are
    /// a bounding sphere in world space, taken after the object's transform, and Cull relies on
    /// that.
    /// </summary>
    private struct Item
    {
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Transform;
        public Vector3 Center;
        public float Radius;
        public Raylib_cs.Color Color;
        public Texture2D Texture;
        /// <summary>
        /// X and Y hold the texture scale, Z and W its offset.
        /// </summary>
        public Vector4 TexTransform;
        public Vector3 Emission;
        public int Unlit;
        public bool DoubleSided;
    }

    private readonly record struct TextLine(string Text, Vector2 At, float Size, Raylib_cs.Color Color, bool Bold);

    private readonly record struct Picture(Texture2D? Texture, Rectangle Source, Rectangle Destination, Raylib_cs.Color Color);

    private readonly Item[] opaque;
    private readonly Item[] blended;
    /// <summary>
    /// Scratch space for Cull: its first n entries are item indices in drawing order, and the rest
    /// is left over from earlier calls.
    /// </summary>
    private readonly int[] visible;
    private readonly float[] keys;
    private readonly Shader lit;
    private readonly Shader unlit;
    private readonly Shader sky;
    private Raylib_cs.Material litMaterial;
    private Raylib_cs.Material unlitMaterial;
    private Raylib_cs.Material skyMaterial;
    private readonly Raylib_cs.Mesh skyMesh;
    /// <summary>
    /// Uniforms that change with each item have their locations looked up once here. Those set once
    /// per view are looked up by name as they are set.
    /// </summary>
    private readonly int texTransformLoc, emissionLoc, doubleSidedLoc, unlitTexTransformLoc, unlitEmissionLoc;
    private readonly List<TextLine> texts = new();
    private readonly List<Picture> pictures = new();
    private readonly Dictionary<Sprite, Texture2D> sprites = new();
    private readonly Font regular, bold;
    /// <summary>
    /// Without a directional light this direction stays in use and sunColor stays zero, so the
    /// shaders get a black sun but still a unit vector.
    /// </summary>
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), sunColor;
    /// <summary>
    /// X, Y and Z hold the position, W the range. Only the first pointCount entries count, and
    /// entry i belongs with pointColors[i].
    /// </summary>
    private readonly Vector4[] pointPositionRange = new Vector4[4];
    private readonly Vector3[] pointColors = new Vector3[4];
    private int pointCount;

    /// <summary>
    /// The sum over all meshes taken, before any culling and without the sky quad or the interface,
    /// so it is an upper bound on the scene triangles of one view.
    /// </summary>
    public int Triangles { get; }

    /// <summary>
    /// Needs an open window, since it loads shaders, meshes and fonts. The textures that textureOf
    /// returns stay with the caller: Dispose leaves them alone. The eye serves only to pick the
    /// point lights, and that choice then holds for every view drawn.
    /// </summary>
    public BareScene(World world, Func<TextureSource, Texture2D> textureOf, Vector3 eye)
    {
        TakeLights(world, eye);
        lit = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        unlit = RL.LoadShaderFromMemory(ShaderSources.UnlitVertex, ShaderSources.UnlitFragment);
        unlitMaterial = RL.LoadMaterialDefault();
        unlitMaterial.Shader = unlit;
        unlitTexTransformLoc = RL.GetShaderLocation(unlit, "texTransform");
        unlitEmissionLoc = RL.GetShaderLocation(unlit, "emission");
        sky = RL.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        litMaterial = RL.LoadMaterialDefault();
        litMaterial.Shader = lit;
        skyMaterial = RL.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        texTransformLoc = RL.GetShaderLocation(lit, "texTransform");
        emissionLoc = RL.GetShaderLocation(lit, "emission");
        doubleSidedLoc = RL.GetShaderLocation(lit, "doubleSided");
        skyMesh = Upload(MeshRecipes.Quad(2, 2));
        // Stands in where a material has no texture, so DrawItem can bind one for every item
        // without a special case.
        var white = textureOf(TextureRecipes.Solid(Glasshide.Engine.Rendering.Color.White));
        var solid = new List<Item>();
        var see = new List<Item>();
        foreach (var r in world.Rendering.Renderers)
        {
            // Other kinds of renderer are left out. Each renderer that passes uploads its own copy
            // of its mesh, even when two share one, which is why Dispose can unload once per item.
            if (r is not MeshRenderer mr || mr.Mesh == null || !mr.IsActiveAndEnabled) continue;
            var m = mr.SharedMaterial ?? new Glasshide.Engine.Rendering.Material();
            var toWorld = mr.Transform.LocalToWorld;
            var bounds = mr.Mesh.Bounds.Transformed(toWorld);
            var item = new Item
            {
                Mesh = Upload(mr.Mesh),
                // The library takes column-vector matrices: the transpose of the engine's.
                Transform = Matrix4x4.Transpose(toWorld),
                Center = bounds.Center,
                Radius = bounds.Radius,
                Color = Rgba(m.Color),
                Texture = m.MainTexture != null ? textureOf(m.MainTexture) : white,
                TexTransform = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y),
                Emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B),
                Unlit = m.Unlit ? 1 : 0,
                DoubleSided = m.DoubleSided,
            };
            (m.Transparent ? see : solid).Add(item);
            Triangles += mr.Mesh.TriangleCount;
        }
        opaque = solid.ToArray();
        blended = see.ToArray();
        // Sized for the longer of the two lists, because Cull may find every item of either one
        // visible.
        visible = new int[Math.Max(opaque.Length, blended.Length)];
        keys = new float[visible.Length];
        regular = LoadFont("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        bold = LoadFont("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        TakeInterface(world);
    }

    /// <summary>The brightest directional light and the four point lights nearest the eye, as the engine picks them.</summary>
    private void TakeLights(World world, Vector3 eye)
    {
        // Below any possible strength, so the first directional light is taken even at zero
        // intensity. On a tie the earlier light stays, as only a greater strength replaces it.
        float best = -1;
        var points = new List<(float Distance, Vector4 At, Vector3 Color)>();
        foreach (var l in world.Rendering.Lights)
        {
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * MathF.Max(0, l.Intensity);
            if (l.Kind == LightKind.Directional)
            {
                float strength = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
                if (strength <= best) continue;
                best = strength;
                sunDirection = Vector3.Normalize(l.Transform.Forward);
                sunColor = c;
            }
            else if (l.Range > 0 && c != Vector3.Zero)
            {
                // The key is the distance to the edge of the light's reach, and is negative inside
                // it. A light 10 away with range 8 scores 2 and so comes before one 5 away with
                // range 1, which scores 4.
                points.Add((Vector3.Distance(l.Transform.Position, eye) - l.Range, new Vector4(l.Transform.Position, l.Range), c));
            }
        }
        // Four is the length of the two point light arrays, so pointCount cannot run past their
        // end.
        foreach (var p in points.OrderBy(p => p.Distance).Take(4))
        {
            pointPositionRange[pointCount] = p.At;
            pointColors[pointCount++] = p.Color;
        }
    }

    /// <summary>
    /// Glyphs are rasterised at 36 pixels and scaled when drawn; null and 0 ask for raylib's
    /// default character set. When the file is missing the shared default font is returned, which
    /// Dispose must recognise and leave loaded.
    /// </summary>
    private static Font LoadFont(string path) =>
        File.Exists(path) ? RL.LoadFontEx(path, 36, null, 0) : RL.GetFontDefault();

    /// <summary>The canvas's texts and pictures and the GUI's labels and boxes as they are now, in real pixels.</summary>
    private void TakeInterface(World world)
    {
        float scale = world.Screen.Scale;
        foreach (var w in world.Ui.Widgets)
        {
            if (!w.IsLive) continue;
            var r = w.GuiRect;
            switch (w)
            {
                case TextWidget t:
                    foreach (var line in t.Lines)
                    {
                        if (line.Length == 0) continue;
                        texts.Add(new TextLine(t.Text.Substring(line.Start, line.Length), new Vector2(r.X + line.X, r.Y + line.Y) * scale,
                            t.FontSize * scale, Rgba(t.Color), t.Bold));
                    }
                    break;
                case ImageWidget image when image.Color.A > 0:
                    AddPicture(image.Sprite, r, image.Color, scale);
                    break;
            }
        }
        foreach (var gui in new[] { world.Gui, world.Platform.OverlayGui })
        {
            var lines = gui.Lines;
            foreach (var c in gui.Commands)
            {
                // A label has text only. Other commands also get a picture, and where the image is
                // not a sprite the cast gives null, which AddPicture turns into a plain filled
                // rectangle.
                if (c.Kind != GuiCommandKind.Label) AddPicture(c.Image as Sprite, c.Rect, c.Fill, scale);
                // Lines of all commands lie in one list, and each command owns the run of
                // LineCount entries from FirstLine.
                for (int i = c.FirstLine; i < c.FirstLine + c.LineCount; i++)
                {
                    var line = lines[i];
                    if (line.Length == 0 || c.Text == null) continue;
                    texts.Add(new TextLine(c.Text.Substring(line.Start, line.Length), new Vector2(c.Rect.X + line.X, c.Rect.Y + line.Y) * scale,
                        c.FontSize * scale, Rgba(c.TextColor), c.Bold));
                }
            }
        }
    }

    private void AddPicture(Sprite? sprite, Rect r, Glasshide.Engine.Rendering.Color color, float scale)
    {
        var dest = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        if (sprite == null)
        {
            pictures.Add(new Picture(null, default, dest, Rgba(color)));
            return;
        }
        // Each sprite is uploaded once, however many pictures use it, and the dictionary is also
        // the list Dispose unloads from.
        if (!sprites.TryGetValue(sprite, out var tex))
        {
            // The pixels stay managed memory, pinned only while raylib copies them to the GPU. The
            // Image merely borrows the pointer, so it must not be passed to UnloadImage.
            fixed (byte* p = sprite.PixelArray)
            {
                var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            sprites[sprite] = tex;
        }
        pictures.Add(new Picture(tex, new Rectangle(0, 0, sprite.Width, sprite.Height), dest, Rgba(color)));
    }

    /// <summary>
    /// Clamps first, because a value above 1 would not fit a byte, then truncates: 0.5 becomes 127.
    /// </summary>
    private static Raylib_cs.Color Rgba(Glasshide.Engine.Rendering.Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    /// <summary>
    /// Reads the mesh's arrays on the CPU side, so the graphics device must keep them after its own
    /// upload; FillBench sets KeepsMeshData for this. Indices are stored in 16 bits, so a mesh may
    /// have at most 65,536 vertices. UnloadMesh later frees both the arrays allocated here and the
    /// GPU buffers.
    /// </summary>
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
            // A triangle 0, 1, 2 is stored as 0, 2, 1.
            idx[i] = (ushort)m.Indices[i];
            idx[i + 1] = (ushort)m.Indices[i + 2];
            idx[i + 2] = (ushort)m.Indices[i + 1];
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One view as the engine's cameras see it: the view and projection of that camera, its field of view and range.</summary>
    public readonly record struct View(Matrix4x4 ViewMatrix, Matrix4x4 Projection, Vector3 Eye, float FieldOfView, float Aspect, float Near, float Far);

    /// <summary>
    /// One frame: each off-screen view into its image first, then the screen's (none when the scene has no camera: only
    /// the clear), then the interface.
    /// </summary>
    public void Draw(View? screen, (View View, RenderTexture2D Target)? offscreen, SceneEnvironment env)
    {
        if (offscreen is { } o)
        {
            RL.BeginTextureMode(o.Target);
            DrawView(o.View, env);
            RL.EndTextureMode();
        }
        RL.BeginDrawing();
        if (screen is { } s) DrawView(s, env);
        else RL.ClearBackground(Rgba(env.SkyHorizon));
        DrawInterface();
        RL.EndDrawing();
    }

    private void DrawInterface()
    {
        // All pictures go down before the first text, so text lies above every picture, whatever
        // order the widgets had.
        foreach (var p in pictures)
        {
            if (p.Texture is { } t) RL.DrawTexturePro(t, p.Source, p.Destination, Vector2.Zero, 0f, p.Color);
            else RL.DrawRectangleRec(p.Destination, p.Color);
        }
        foreach (var t in texts) RL.DrawTextEx(t.Bold ? bold : regular, t.Text, t.At, t.Size, 0f, t.Color);
    }

    private void DrawView(View v, SceneEnvironment env)
    {
        // A density of 0 stands for fog switched off, so the shaders need no separate flag.
        var fog = new Vector4(env.FogColor.R, env.FogColor.G, env.FogColor.B, env.FogEnabled ? env.FogDensity : 0f);
        // Shapes still waiting in raylib's batch are drawn with the matrices current at the flush,
        // so they must go out before the matrices change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.ViewMatrix));
        Rlgl.ClearColor((byte)(env.SkyHorizon.R * 255), (byte)(env.SkyHorizon.G * 255), (byte)(env.SkyHorizon.B * 255), 255);
        Rlgl.ClearScreenBuffers();

        Set(lit, "ambient", new Vector3(env.AmbientColor.R, env.AmbientColor.G, env.AmbientColor.B));
        Set(lit, "sunDirection", sunDirection);
        Set(lit, "sunColor", sunColor);
        RL.SetShaderValue(lit, RL.GetShaderLocation(lit, "pointCount"), pointCount, ShaderUniformDataType.Int);
        // With no point lights the arrays keep their old contents in the shader, and pointCount,
        // sent above, is what tells it to ignore them.
        if (pointCount > 0)
        {
            fixed (Vector4* p = pointPositionRange) RL.SetShaderValueV(lit, RL.GetShaderLocation(lit, "pointPositionRange"), p, ShaderUniformDataType.Vec4, pointCount);
            fixed (Vector3* p = pointColors) RL.SetShaderValueV(lit, RL.GetShaderLocation(lit, "pointColor"), p, ShaderUniformDataType.Vec3, pointCount);
        }
        Set(lit, "cameraPosition", v.Eye);
        RL.SetShaderValue(lit, RL.GetShaderLocation(lit, "fog"), fog, ShaderUniformDataType.Vec4);
        Set(unlit, "cameraPosition", v.Eye);
        RL.SetShaderValue(unlit, RL.GetShaderLocation(unlit, "fog"), fog, ShaderUniformDataType.Vec4);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        int n = Cull(opaque, v, nearFirst: true);
        for (int i = 0; i < n; i++) DrawItem(opaque[visible[i]]);

        // The sky last, depth-tested at the far end: only where no opaque mesh was drawn.
        Matrix4x4.Invert(v.ViewMatrix * v.Projection, out var inverse);
        // With row vectors a point goes through the view first and the projection second, so the
        // inverse of that product leads from clip space back to the world. It is transposed for
        // the shader like the other matrices.
        RL.SetShaderValueMatrix(sky, RL.GetShaderLocation(sky, "inverseViewProjection"), Matrix4x4.Transpose(inverse));
        Set(sky, "cameraPosition", v.Eye);
        Set(sky, "skyTop", new Vector3(env.SkyTop.R, env.SkyTop.G, env.SkyTop.B));
        Set(sky, "skyHorizon", new Vector3(env.SkyHorizon.R, env.SkyHorizon.G, env.SkyHorizon.B));
        Set(sky, "skyGround", new Vector3(env.SkyGround.R, env.SkyGround.G, env.SkyGround.B));
        Set(sky, "sunDirection", sunDirection);
        Set(sky, "sunColor", sunColor);
        RL.SetShaderValue(sky, RL.GetShaderLocation(sky, "sunSize"), env.SunSize, ShaderUniformDataType.Float);
        RL.SetShaderValue(sky, RL.GetShaderLocation(sky, "fog"), fog, ShaderUniformDataType.Vec4);
        // Depth writes stay off through the blended pass too: blended meshes are hidden by opaque
        // ones but never hide each other, and depend on the far-to-near order instead.
        Rlgl.DisableDepthMask();
        // Lets the sky quad show whichever way its triangles wind.
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(skyMesh, skyMaterial, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();

        Rlgl.EnableColorBlend();
        n = Cull(blended, v, nearFirst: false);
        for (int i = 0; i < n; i++) DrawItem(blended[visible[i]]);
        // Clearing the depth buffer obeys this mask, and the next view clears before it sets the
        // mask itself. Left off, the old depths would survive into that view.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The items that meet the view, sorted by distance, as indices in <see cref="visible"/>.</summary>
    private int Cull(Item[] items, in View v, bool nearFirst)
    {
        // The field of view is vertical and in degrees, so dividing by 360 rather than 180 also
        // halves it: 90 degrees gives a tangent of 1.
        float tanV = MathF.Tan(v.FieldOfView * MathF.PI / 360f), tanH = tanV * v.Aspect;
        // Cosines of the half angles. They turn an offset measured along X or Y into the
        // perpendicular distance from the side plane, which can be compared with a radius.
        float kh = 1f / MathF.Sqrt(1 + tanH * tanH), kv = 1f / MathF.Sqrt(1 + tanV * tanV);
        int n = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            var c = Vector3.Transform(it.Center, v.ViewMatrix);
            // View space looks along positive Z here. The radius is used unchanged, so the view
            // matrix must not scale.
            if (c.Z + it.Radius < v.Near || c.Z - it.Radius > v.Far) continue;
            // Taking the absolute value tests two opposite planes at once. With a tangent of 1, a
            // centre at X 12 and Z 10 lies (12 - 10) * 0.707 = 1.41 outside: radius 1 is culled,
            // radius 2 is kept.
            if ((MathF.Abs(c.X) - c.Z * tanH) * kh > it.Radius || (MathF.Abs(c.Y) - c.Z * tanV) * kv > it.Radius) continue;
            float d = Vector3.Distance(v.Eye, it.Center);
            // The sort is ascending, so negated distances put the farthest first: 5 and 20 become
            // -5 and -20, and -20 leads.
            keys[n] = nearFirst ? d : -d;
            visible[n++] = i;
        }
        // Moves the indices along with their keys and touches only the n entries just written, not
        // the leftovers behind them.
        Array.Sort(keys, visible, 0, n);
        return n;
    }

    /// <summary>
    /// Uniforms keep their values from one draw to the next, so every item sets all of those its
    /// shader takes, even when they equal the previous item's.
    /// </summary>
    private void DrawItem(in Item item)
    {
        if (item.Unlit == 1)
        {
            // Maps points to memory shared by copies of the material, so this write reaches the
            // copy that DrawMesh receives. Map 0 is the albedo map.
            unlitMaterial.Maps[0].Color = item.Color;
            unlitMaterial.Maps[0].Texture = item.Texture;
            RL.SetShaderValue(unlit, unlitTexTransformLoc, item.TexTransform, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(unlit, unlitEmissionLoc, item.Emission, ShaderUniformDataType.Vec3);
        }
        else
        {
            litMaterial.Maps[0].Color = item.Color;
            litMaterial.Maps[0].Texture = item.Texture;
            RL.SetShaderValue(lit, texTransformLoc, item.TexTransform, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(lit, emissionLoc, item.Emission, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(lit, doubleSidedLoc, item.DoubleSided ? 1 : 0, ShaderUniformDataType.Int);
        }
        if (item.DoubleSided) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(item.Mesh, item.Unlit == 1 ? unlitMaterial : litMaterial, item.Transform);
        // Culling is switched back on at once, because the next item assumes it is on.
        if (item.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private static void Set(Shader s, string name, Vector3 v) =>
        RL.SetShaderValue(s, RL.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Must run while the window is still open, since unloading needs its graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var i in opaque) RL.UnloadMesh(i.Mesh);
        foreach (var i in blended) RL.UnloadMesh(i.Mesh);
        foreach (var t in sprites.Values) RL.UnloadTexture(t);
        // A font that fell back to raylib's default shares that font's texture id. It belongs to
        // raylib, so it is skipped here.
        if (regular.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(regular);
        if (bold.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(bold);
        RL.UnloadMesh(skyMesh);
        RL.UnloadShader(lit);
        RL.UnloadShader(unlit);
        RL.UnloadShader(sky);
    }
}
