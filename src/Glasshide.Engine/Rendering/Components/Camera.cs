using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

/// <summary>What a camera puts behind the scene before drawing it.</summary>
public enum CameraClearMode
{
    /// <summary>The sky gradient of the scene's environment.</summary>
    Sky,
    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the picture and clears only depth, to draw over another camera.</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object's pose, looking along the forward axis. Live cameras draw every frame
/// in order of <see cref="Depth"/>: into their <see cref="TargetImage"/>, or onto the screen when it is null.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the camera <see cref="Main"/> returns.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float Far { get; set; } = 500f;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    /// <summary>The clear colour in <see cref="CameraClearMode.SolidColor"/> mode.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>The layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Drawing order: lower first, so a higher camera draws over it.</summary>
    public float Depth { get; set; }

    /// <summary>The image to draw into instead of the screen (null: the screen).</summary>
    public RenderImage? TargetImage { get; set; }

    /// <summary>The first live camera tagged "MainCamera", in the order cameras came to life; null when there is none.</summary>
    public static Camera? Main(World world)
    {
        var cams = world.Rendering.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            if (cams[i].Object.Tag == MainTag) return cams[i];
        }
        return null;
    }

    /// <summary>
    /// Draws this camera's view now, into its target image (or the screen), with its present settings. Call it
    /// from a late tick to render on demand; headless it does nothing.
    /// </summary>
    public void Render() => World.Graphics.RenderCamera(World, this);

    /// <summary>Width over height of what this camera draws into.</summary>
    public float Aspect => TargetImage != null
        ? TargetImage.Width / (float)TargetImage.Height
        : World.Screen.PixelWidth / (float)Math.Max(1, World.Screen.PixelHeight);

    /// <summary>World to camera coordinates (x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Where a world point shows on the screen: x, y in logical pixels from the bottom-left corner, z its distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float nx = p.X * f / Aspect / z, ny = p.Y * f / z;
        var screen = World.Screen;
        return new Vector3((nx + 1) * 0.5f * screen.Width, (ny + 1) * 0.5f * screen.Height, p.Z);
    }

    /// <summary>The ray from the camera through a screen point given in logical pixels from the bottom-left corner.</summary>
    public void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var screen = World.Screen;
        float nx = screenPoint.X / screen.Width * 2 - 1, ny = screenPoint.Y / screen.Height * 2 - 1;
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        origin = Transform.Position;
        direction = Vector3.Transform(local, Transform.Rotation);
    }

    internal override void OnActivated() => World.Rendering.Add(this);

    internal override void OnDeactivated() => World.Rendering.Remove(this);
}
