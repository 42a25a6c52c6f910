namespace Glasshide.Game.Samples;

/// <summary>
/// A blurred outline around the objects on one layer. The layer is rendered a second time into off-screen images,
/// recoloured, blurred a few times and drawn over the whole screen in the GUI pass. Controls: none of its own (the
/// demo's sliders and toggle change its colour, size and mode).
/// </summary>
public sealed class OutlineSystem : Behaviour
{
    /// <summary>A solid outline instead of a gradient.</summary>
    public bool solidOutline;

    /// <summary>Strength of the gradient.</summary>
    public float outlineStrength = 1f;

    /// <summary>The layers whose objects get the outline.</summary>
    public LayerMask outlineLayer;

    /// <summary>The outline's colour.</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0f);

    /// <summary>The blur offsets are divided by 2 to this power (only the offsets: the images keep the screen's size).</summary>
    public int downsampleAmount = 2;

    /// <summary>Blur offset before the division, in texels.</summary>
    public float outlineSize = 1.5f;

    /// <summary>Number of blur rounds, two passes each.</summary>
    public int outlineIterations = 2;

    /// <summary>Size of the off-screen images relative to the screen.</summary>
    public float outlineUpscale = 1f;

    /// <summary>The camera that renders the outline layer (the main camera when unset).</summary>
    public Camera? mainCamera;

    /// <summary>The outline layer as rendered.</summary>
    public RenderImage? renTexInput;

    /// <summary>The layer after the recolour pass.</summary>
    public RenderImage? renTexRecolor;

    /// <summary>Working image of the blur, and its result.</summary>
    public RenderImage? renTexDownsample;

    /// <summary>Second working image of the blur.</summary>
    public RenderImage? renTexBlur;

    /// <summary>The finished outline image drawn over the screen.</summary>
    public RenderImage? renTexOut;

    /// <summary>Blur shader: pass 0 downsamples, passes 1 and 2 blur in the two directions.</summary>
    public Material? blurMaterial;

    /// <summary>Outline shader: pass 0 recolours, pass 1 composes with the blurred image.</summary>
    public Material? outlineMaterial;

    /// <summary>Screen size seen at the last late tick; a change makes new images.</summary>
    public Vector2 prevSize;

    /// <summary>
    /// The screen's size in the window's real pixels: the images are made this large, so the outline stays sharp
    /// at any window size, and a resize that keeps the aspect ratio still makes new ones.
    /// </summary>
    public Vector2 ScreenDimension() => new(World.Screen.PixelWidth, World.Screen.PixelHeight);

    private void UpdateRenderTextureSizes()
    {
        var screen = ScreenDimension();
        int w = (int)((int)screen.X * outlineUpscale);
        int h = (int)((int)screen.Y * outlineUpscale);
        renTexInput = new RenderImage(w, h, 1);
        renTexDownsample = new RenderImage(w, h, 1);
        renTexRecolor = new RenderImage(w, h, 1);
        renTexOut = new RenderImage(w, h, 1);
        renTexBlur = new RenderImage(w, h, 1);
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        mainCamera ??= Camera.Main(World);
        UpdateRenderTextureSizes();
    }

    /// <inheritdoc/>
    protected override void OnLateTick()
    {
        var size = ScreenDimension();
        if (size != prevSize) UpdateRenderTextureSizes();
        prevSize = size;
        RunCalcs();
    }

    private void RunCalcs()
    {
        outlineMaterial!.SetColor("_OutlineCol", outlineColor);
        outlineMaterial.SetFloat("_GradientStrengthModifier", outlineStrength);

        var camera = mainCamera!;
        var oldTarget = camera.TargetImage;
        var oldMask = camera.CullingMask;
        var oldClear = camera.ClearMode;
        var oldBackground = camera.BackgroundColor;
        camera.CullingMask = outlineLayer;
        camera.TargetImage = renTexInput;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = new Color(1f, 0f, 1f, 1f);
        camera.Render();
        camera.BackgroundColor = oldBackground;
        camera.ClearMode = oldClear;
        camera.TargetImage = oldTarget;
        camera.CullingMask = oldMask;

        var rendering = World.Rendering;
        // 2 to the power of the amount taken modulo 32, as a positive number even for 31.
        float f = 1f / (1L << (downsampleAmount & 31));
        blurMaterial!.SetVector("_Parameter", new Vector4(outlineSize * f, -outlineSize * f, 0f, 0f));
        rendering.Blit(renTexInput, renTexRecolor, outlineMaterial, 0);
        rendering.Blit(renTexRecolor, renTexDownsample, blurMaterial, 0);
        for (int i = 0; i < outlineIterations; i++)
        {
            blurMaterial.SetVector("_Parameter", new Vector4(i + outlineSize * f, -outlineSize * f - i, 0f, 0f));
            rendering.Blit(renTexDownsample, renTexBlur, blurMaterial, 1);
            rendering.Blit(renTexBlur, renTexDownsample, blurMaterial, 2);
        }
        outlineMaterial.SetFloat("_Solid", solidOutline ? 1f : 0f);
        outlineMaterial.SetTexture("_BlurTex", renTexDownsample);
        rendering.Blit(renTexRecolor, renTexOut, outlineMaterial, 1);
    }

    // The GUI pass works in logical pixels: the whole logical screen is the whole window.
    /// <inheritdoc/>
    protected override void OnGui()
    {
        var screen = World.Screen;
        World.Gui.DrawImage(new Rect(0, 0, screen.Width, screen.Height), renTexOut!);
    }
}
