using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

/// <summary>
/// Something a camera draws. While live (object active, renderer enabled) it is in its world's draw list; a
/// disabled renderer keeps everything and draws nothing.
/// </summary>
public abstract class Renderer : Component, Animation.IColorTarget
{
    /// <summary>
    /// The colour of this renderer's own material: what colour tracks of animation clips drive. Reading it
    /// reads the shared material; writing it makes the renderer's own copy first.
    /// </summary>
    Color Animation.IColorTarget.Color
    {
        get => SharedMaterial?.Color ?? Color.White;
        set
        {
            if (SharedMaterial != null) Material!.Color = value;
        }
    }

    private Material? material;
    private bool ownsMaterial;

    /// <summary>
    /// The material as shared with other renderers. Setting it (or <see cref="Material"/>) assigns a material to
    /// share; nothing is copied until a change is made through <see cref="Material"/>.
    /// </summary>
    public Material? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read makes a copy of the shared one, so changes made through it
    /// show on this renderer only. Setting it assigns a material like <see cref="SharedMaterial"/>.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (material != null && !ownsMaterial)
            {
                material = new Material(material) { Name = material.Name + " (instance)" };
                ownsMaterial = true;
            }
            return material;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Lays a soft round shadow on the ground under the renderer's bounds.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>The renderer's box in world coordinates, for culling and ordering.</summary>
    public abstract Bounds WorldBounds { get; }

    internal override void OnActivated() => World.Rendering.Add(this);

    internal override void OnDeactivated() => World.Rendering.Remove(this);

    internal override void OnPrepareDormant() => World.Rendering.ReserveRenderer();
}
