/*
 * Checks who owns a material's values: when a renderer gets a private copy, and how named values
 * relate to the standard properties. Reading a renderer's Material makes the copy, while
 * SharedMaterial hands back whatever is currently assigned.
 */
using System.Numerics;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_renderer_copies_its_shared_material_on_first_use_and_only_once()
    {
        using var host = new HeadlessHost();
        var shared = new Material("paint") { Color = Color.Red };
        var a = host.World.CreateObject("A").AddComponent<MeshRenderer>();
        var b = host.World.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        // Assigned through the other setter, yet b still holds the shared instance itself, as
        // asserted below.
        b.Material = shared;

        // This read makes the copy, so the writes that follow cannot reach b or the shared
        // material.
        var own = a.Material!;
        own.Color = Color.Blue;
        own.SetTextureOffset(Material.MainTextureName, new Vector2(0.25f, 0.5f));

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        // Once the copy exists, SharedMaterial returns it too, and no longer the material assigned
        // first.
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);

        // Assigning a shared material again drops the copy; the next write copies afresh.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(own, a.Material);
        // Red again, because the new copy starts from the shared material, which the blue write
        // never touched.
        Assert.Equal(Color.Red, a.Material!.Color);
    }

    [Fact]
    public void Named_values_reach_the_standard_properties_and_copies_keep_their_own()
    {
        var tex = TextureRecipes.Solid(Color.White);
        var m = new Material();
        m.SetColor("_Color", Color.Green);
        m.SetTexture("_MainTex", tex);
        m.SetTextureScale("_MainTex", new Vector2(0.125f, 0.25f));
        m.SetFloat("_Solid", 1);
        m.SetVector("_Parameter", new Vector4(0.375f, -0.375f, 0, 0));
        m.SetColor("_OutlineCol", Color.Magenta);
        m.SetTexture("_BlurTex", null);

        Assert.Equal(Color.Green, m.Color);
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(new Vector2(0.125f, 0.25f), m.MainTextureScale);
        Assert.Equal(Color.Magenta, m.GetColor("_OutlineCol"));
        // A name that was never set reads as 0 and does not throw.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        // Setting a texture to null still counts as having the property.
        Assert.True(m.HasProperty("_BlurTex"));

        // The copy takes over the values, but later writes to it must leave the source as it was.
        var copy = new Material(m);
        copy.SetFloat("_Solid", 0);
        copy.SetVector("_Parameter", Vector4.One);
        Assert.Equal(1f, m.GetFloat("_Solid"));
        Assert.Equal(new Vector4(0.375f, -0.375f, 0, 0), m.GetVector("_Parameter"));
        Assert.Equal(new Vector2(0.125f, 0.25f), copy.GetTextureScale("_MainTex"));
    }
}
