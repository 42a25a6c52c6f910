/*
 * Checks two properties of the physics world as a whole: collider shapes follow their object's
 * scale, and a simulation repeated from the same start ends in exactly the same state. The first
 * is measured with rays, the second by running one scene twice and comparing the results.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class PhysicsSurfaceTests
{
    [Fact]
    public void Colliders_take_their_object_scale()
    {
        using var t = TestWorlds.Create();
        var box = Scene.Box(t.World, "Box", new Vector3(0f, 0f, 5f), Vector3.One);
        // A depth of 1 scaled by 4 reaches 2 either way from z = 5, so the near face is at 3.
        box.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        var ball = Scene.Ball(t.World, "Ball", new Vector3(5f, 0f, 5f), 0.5f);
        ball.Transform.LocalScale = new Vector3(1f, 3f, 1f); // an uneven scale takes its largest axis
        t.Host.RunFrames(3);
        var physics = t.World.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitZ, 20f, LayerMask.Everything, out hit));
        // The largest axis, 3, makes the radius 0.5 * 3 = 1.5, and 5 - 1.5 = 3.5. Using the z
        // scale of 1 would give 4.5.
        Assert.Equal(3.5f, hit.Distance, 2);

        box.Transform.LocalScale = Vector3.One; // a scale change reaches the shape at the next step
        t.Host.RunFrames(3);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void The_same_inputs_give_the_same_motion_to_the_last_bit()
    {
        // Builds a fresh world each time and returns the final position and rotation of six crates
        // and the car, always in the same order.
        static (Vector3, Quaternion)[] Run()
        {
            using var v = new Vehicle();
            v.T.Host.RunFrames(30);
            v.Drive(motor: 120f, steer: 15f);
            var crates = new List<SceneObject>();
            for (int i = 0; i < 6; i++)
            {
                var crate = Scene.Box(v.T.World, $"Crate{i}", new Vector3(i - 3f, 2f + i, 6f), new Vector3(0.6f, 0.6f, 0.6f));
                Scene.Body(crate, 3f);
                crates.Add(crate);
            }
            v.T.Host.RunFrames(300);
            crates.Add(v.Car);
            return crates.Select(c => (c.Position, c.Transform.Rotation)).ToArray();
        }
        // Compared without a tolerance. Both runs share a process, so state left behind by the
        // first would show as a difference too.
        Assert.Equal(Run(), Run());
    }
}
