namespace Glasshide.Game.Samples;

/// <summary>
/// An upright billboard that turns about the vertical to face the camera, and hides while it is behind the camera.
/// Controls: none.
/// </summary>
public sealed class BillboardLaub : Behaviour
{
    /// <summary>The main camera's transform, taken once at the start (a later main camera is not followed).</summary>
    public Transform? mainCamTransform;

    /// <summary>The object's own transform, taken once at the start.</summary>
    public Transform? cachedTransform;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        mainCamTransform = Camera.Main(World)?.Transform;
        cachedTransform = Transform;
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        var local = mainCamTransform!.InverseTransformPoint(cachedTransform!.Position);
        var renderer = Object.GetComponent<MeshRenderer>()!;
        if (local.Z < 0f)
        {
            renderer.Enabled = false;
            return;
        }
        var camera = mainCamTransform.Position;
        cachedTransform.LookAt(new Vector3(camera.X, cachedTransform.Position.Y, camera.Z));
        renderer.Enabled = true;
    }
}
