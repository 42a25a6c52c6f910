using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// The world's drawing side: the live cameras, renderers, lights and particle emitters, the named shader
/// programs, and full-image passes. Components join and leave these lists as they come to life and go;
/// the drawing host reads them.
/// </summary>
public sealed class RenderSystem
{
    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<ViewOpening> openings = new();
    private ulong emitterSeeds;
    private int dormantEmitters, dormantRenderers;

    /// <summary>The stored setting that keeps <see cref="RenderScale"/> between launches.</summary>
    public const string RenderScaleKey = "render.scale";

    /// <summary>The smallest render scale: below a quarter of the pixels the picture is no longer worth looking at.</summary>
    public const float MinRenderScale = 0.25f;

    private float renderScale;

    internal RenderSystem(World world, float? renderScale = null)
    {
        this.world = world;
        // A scale given by the host holds for this run; otherwise the stored one, and full size when there is
        // none or it is out of range (a damaged store).
        float stored = world.Settings.GetFloat(RenderScaleKey, 1f);
        if (!(stored >= MinRenderScale && stored <= 1f)) stored = 1f;
        this.renderScale = renderScale is { } given ? ClampScale(given) : stored;
        Textures = new TextureFactory();
        Meshes = new MeshFactory();
        world.Content.Assets.Register(Meshes);
        world.Content.Assets.Register(Textures);
        var images = new RenderImageFactory();
        world.Content.Assets.Register(images);
        var shaderFiles = new ShaderFiles(Shaders);
        world.Content.Assets.Register(shaderFiles);
        world.Content.Assets.Register(new MaterialFactory(Textures, images, shaderFiles));
    }

    /// <summary>
    /// Share of the window's width and height the 3D view is drawn at, from 0.25 to 1 (the default): below 1 the
    /// picture is drawn smaller and stretched over the window, so a large window costs fewer pixels; the interface
    /// is drawn at the window's own size. Setting it takes effect from the next frame and is stored for later launches.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set
        {
            renderScale = ClampScale(value);
            world.Settings.SetFloat(RenderScaleKey, renderScale);
        }
    }

    private static float ClampScale(float v) => float.IsFinite(v) ? Math.Clamp(v, MinRenderScale, 1f) : 1f;

    /// <summary>Texture recipes by name, shared with scene data (engine defaults such as the particle puff come from here).</summary>
    public TextureFactory Textures { get; }

    /// <summary>Mesh recipes, shared with scene data.</summary>
    public MeshFactory Meshes { get; }

    /// <summary>Programs that materials and full-image passes can name.</summary>
    public ShaderLibrary Shaders { get; } = new();

    /// <summary>Live cameras in the order they came to life.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Live windows of closed rooms, which clip what a camera inside sees of the outside.</summary>
    public IReadOnlyList<ViewOpening> Openings => openings;

    /// <summary>
    /// Runs pass <paramref name="pass"/> of <paramref name="material"/>'s program over the whole of
    /// <paramref name="destination"/> (null: the screen), reading <paramref name="source"/> as "_MainTex". Runs at
    /// once on the drawing host; headless it does nothing.
    /// </summary>
    public void Blit(RenderImage? source, RenderImage? destination, Material material, int pass = 0) =>
        world.Graphics.Blit(world, source, destination, material, pass);

    /// <summary>Advances every live particle emitter by the frame's scaled step (the frame loop calls this after animation).</summary>
    internal void AdvanceParticles(float dt)
    {
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            try
            {
                e.Advance(dt);
            }
            catch (Exception ex)
            {
                world.Guard.Report(e, "particles", ex);
            }
        }
    }

    /// <summary>Makes the textures scene <paramref name="scene"/> names, in parallel, ahead of reading it (any thread).</summary>
    internal void WarmTextures(string scene) => TextureWarmer.Warm(world.Content, Textures, scene);

    internal ulong NextEmitterSeed() => world.Random.Seed * 0x9E3779B97F4A7C15UL + ++emitterSeeds * 0xD1B54A32D192ED03UL;

    internal void Add(Camera c) => AddOnce(cameras, c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Renderer r) => AddOnce(renderers, r);

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(Light l) => AddOnce(lights, l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(ParticleEmitter e) => AddOnce(emitters, e);

    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    /// <summary>Makes room in the live list for an emitter that waits inactive, so that it joins in play without growing it.</summary>
    internal void ReserveEmitter() => emitters.EnsureCapacity(emitters.Count + ++dormantEmitters);

    /// <summary>Makes room in the draw list for a renderer that waits inactive (a pooled casing, a stone), so that it joins in play without growing it.</summary>
    internal void ReserveRenderer() => renderers.EnsureCapacity(renderers.Count + ++dormantRenderers);

    /// <summary>A new scene: the room kept for the old one's waiting emitters and renderers is no longer owed.</summary>
    internal void ForgetDormant() => dormantEmitters = dormantRenderers = 0;

    internal void Add(ViewOpening o) => AddOnce(openings, o);

    internal void Remove(ViewOpening o) => openings.Remove(o);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
