namespace Glasshide.Game.Samples;

// BillboardLaub: an upright billboard that turns about the vertical to face the camera, and hides while it
// is behind the camera. Controls: none.
public sealed class BillboardLaub : Behaviour
{
    public Transform? mainCamTransform;
    public Transform? cachedTransform;

    protected override void OnStart()
    {
        mainCamTransform = Camera.Main(World)?.Transform;
        cachedTransform = Transform;
    }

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
