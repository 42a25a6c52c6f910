namespace Glasshide.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose. Scene data: "mesh" and "material" recipes.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds WorldBounds => Mesh == null
        ? new Bounds(Transform.Position, Transform.Position)
        : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}
