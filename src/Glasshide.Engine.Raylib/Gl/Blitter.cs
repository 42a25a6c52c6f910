/*
 * Runs one full-screen draw per call to Blit, with the material's pass or, when the material names
 * no shader, the built-in copy program. Blit sets the target and GL state, binds the source to
 * texture unit 0, adds the material's own values and draws the shared mesh. Blending and culling
 * are switched back on afterwards, but depth testing stays off.
 */
using System.Numerics;
using Glasshide.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Glasshide.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>Full-image passes: one pass of a material's program over a whole target, reading a source image as "_MainTex".</summary>
internal sealed class Blitter
{
    private readonly GpuResources gpu;
    private readonly ProgramCache programs;
    private readonly GpuMesh fullScreen;
    private readonly GlProgram copy;

    public Blitter(GpuResources gpu, ProgramCache programs, GpuMesh fullScreen)
    {
        this.gpu = gpu;
        this.programs = programs;
        this.fullScreen = fullScreen;
        copy = programs.Builtin(ShaderSources.BlitVertex, ShaderSources.CopyFragment, "copy");
    }

    public void Blit(RenderImage? source, RenderImage? destination, EngineMaterial material, int pass)
    {
        var program = material.Shader == null ? copy : programs.MaterialPass(material.Shader, pass);
        // A missing or broken pass ends here, before any state changes, so the destination keeps
        // its old contents.
        if (program == null) return;
        // Raylib queues its own draws; sent later, they would land under this pass's target and
        // state.
        Rlgl.DrawRenderBatchActive();
        if (destination != null) RL.BeginTextureMode(gpu.RenderImage(destination));
        // A pass replaces what it covers: no depth, no blending, both sides.
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        program.Use();
        TextureSource? main = source ?? material.MainTexture;
        uint mainId = main != null ? gpu.TextureId(main) : Rlgl.GetTextureIdDefault();
        program.SetTexture(program.Location(EngineMaterial.MainTextureName), 0, mainId);
        if (main != null)
            program.Set(program.Location(programs.TexelSizeName(EngineMaterial.MainTextureName)), new Vector4(1f / main.Width, 1f / main.Height, main.Width, main.Height));
        // Units start at 1 so these bindings leave unit 0 alone.
        programs.SetMaterialValues(program, material, 1, gpu);
        fullScreen.Draw();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        if (destination != null) RL.EndTextureMode();
    }
}
