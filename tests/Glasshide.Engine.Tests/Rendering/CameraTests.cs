/*
 * Checks how the main camera is chosen and how world points map to the screen and back. Each test
 * builds its own headless host, so no cameras carry over between tests. The first walks one world
 * through a chain of state changes, where each assertion depends on the steps before it.
 */
using System.Numerics;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Main_is_the_first_live_camera_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Assert.Null(Camera.Main(w));

        // Created before the tagged ones, so picking by creation order alone would return the
        // wrong camera.
        var untagged = w.CreateObject("Side").AddComponent<Camera>();
        var first = w.CreateObject("First");
        first.Tag = Camera.MainTag;
        var firstCam = first.AddComponent<Camera>();
        var second = w.CreateObject("Second");
        second.Tag = Camera.MainTag;
        var secondCam = second.AddComponent<Camera>();
        Assert.Same(firstCam, Camera.Main(w));

        first.SetActive(false);
        Assert.Same(secondCam, Camera.Main(w));
        // With the first object inactive and the second component disabled, both ways of switching
        // a camera off are covered.
        secondCam.Enabled = false;
        Assert.Null(Camera.Main(w));
        first.SetActive(true);
        Assert.Same(firstCam, Camera.Main(w));
        w.Destroy(first);
        // A frame runs between Destroy and the lookup; the second camera is still disabled, so
        // null is expected.
        host.RunFrames(1);
        Assert.Null(Camera.Main(w));
        Assert.False(untagged.IsDestroyed);
    }

    [Fact]
    public void Screen_points_and_rays_agree_with_the_view()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Cam");
        o.Transform.Position = new Vector3(1, 2, -5);
        // Pitch and yaw together with an off-origin position expose a wrong rotation order or a
        // missed translation.
        o.Transform.EulerAngles = new Vector3(10, 30, 0);
        var cam = o.AddComponent<Camera>();
        var screen = host.World.Screen;

        // A point straight ahead shows at the centre, at its distance.
        var ahead = o.Transform.Position + o.Transform.Forward * 7;
        var centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(screen.Width / 2f, centre.X, 3);
        Assert.Equal(screen.Height / 2f, centre.Y, 3);
        Assert.Equal(7f, centre.Z, 3);

        // A point up and to the right of the view shows up and to the right; its ray leads back to it.
        var corner = o.Transform.Position + o.Transform.Forward * 10 + o.Transform.Right * 2 + o.Transform.Up * 1;
        var p = cam.WorldToScreenPoint(corner);
        Assert.True(p.X > screen.Width / 2f && p.Y > screen.Height / 2f);
        cam.ScreenPointToRay(new Vector2(p.X, p.Y), out var origin, out var dir);
        // Measured from the returned origin, which need not be the camera's position.
        var toCorner = Vector3.Normalize(corner - origin);
        // A dot product of 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(dir, toCorner) > 0.99999f);

        // A point behind the camera is recognised by its negative Z.
        Assert.True(cam.WorldToScreenPoint(o.Transform.Position - o.Transform.Forward).Z < 0);
    }
}
