/*
 * Pins the transform conventions: +z is forward, +x is right, positive yaw turns right, positive
 * pitch looks down. Each test poses objects in a fresh world and compares directions, positions or
 * paths with values worked out by hand. Near does the vector comparisons with a small tolerance,
 * because rotations leave rounding errors.
 */
using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_compose_yaw_pitch_roll_in_a_left_handed_frame()
    {
        using var t = TestWorlds.Create();
        var tr = t.World.CreateObject("A").Transform;
        tr.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, tr.Forward); // positive yaw turns right
        tr.EulerAngles = new Vector3(30, 0, 0);
        Assert.True(tr.Forward.Y < -0.49f); // positive pitch looks down
        tr.EulerAngles = new Vector3(20, 40, 0);
        // Pitch first, then yaw about the world vertical: the horizontal heading is exactly the yaw.
        var f = tr.Forward;
        Assert.Equal(40f, MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg, 3);
        Near(new Vector3(20, 40, 0), tr.EulerAngles);
        // The same rotation can also be written (180, 340, 225); reading it back must give the
        // angles that were set.
        tr.EulerAngles = new Vector3(0, 160, 45);
        Near(new Vector3(0, 160, 45), tr.EulerAngles);
    }

    [Fact]
    public void Parent_changes_keep_or_reset_the_world_pose()
    {
        using var t = TestWorlds.Create();
        var parent = t.World.CreateObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = t.World.CreateObject("C").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), child.Position);
        Near(new Vector3(1, 2, 3), parent.TransformPoint(child.LocalPosition));

        // Once detached, the child has local values equal to its world ones, (1, 2, 3) and no
        // turn, and the next call then takes those as relative to the parent.
        child.SetParent(null, keepWorldPose: true);
        child.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 2, 3), child.LocalPosition);
        Near(new Vector3(10 + 3, 2, -1), child.Position); // local +z is world +x under a 90° yaw
        Assert.Same(parent, child.Root);
        Assert.Same(child, parent.Find("C"));
        // The child now carries the parent's 90° yaw, so world +x is its own +z.
        Near(new Vector3(0, 0, 1), child.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void LookAt_turns_forward_toward_the_point_keeping_world_up()
    {
        using var t = TestWorlds.Create();
        var tr = t.World.CreateObject("A").Transform;
        tr.Position = new Vector3(1, 1, 1);
        tr.LookAt(new Vector3(4, 1, 5));
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), tr.Forward);
        Assert.True(tr.Up.Y > 0.999f);
        // The point is (3, 0, 4) away, a length of 5, so five units along its own forward land on
        // it.
        tr.Translate(new Vector3(0, 0, 5));
        Near(new Vector3(4, 1, 5), tr.Position);
        tr.Rotate(new Vector3(0, 1, 0), 90f, Space.World);
        Near(Vector3.Normalize(new Vector3(4, 0, -3)), tr.Forward);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_find_by_path_reaches_active_objects()
    {
        using var t = TestWorlds.Create();
        var off = t.World.CreateObject("Off");
        off.SetActive(false);
        var o = t.World.CreateObject("Mover");
        var x = t.World.CreateObject("X", o.Transform);
        Assert.Same(x, t.World.Find("/Mover/X"));
        Assert.Same(x, t.World.Find("X"));
        // X becomes inactive only through its new ancestor; that is enough to hide it from Find,
        // while Path follows the new parents.
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        Assert.Null(t.World.Find("X"));
        Assert.Equal("/Off/Mover/X", x.Path);
    }
}
