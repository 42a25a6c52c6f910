/*
 * Checks the bear of the stage scene, first its wiring and size and then one stretch of its
 * behaviour. The second test is a single timeline: wait, set off, arrive, tip over, stand up. Its
 * steps cannot be reordered, because each wait starts from the state the one before it left.
 */
using System.Numerics;
using Glasshide.Engine.Animation;
using Glasshide.Engine.Physics;
using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Tests.Hunt;

public class BearTests
{
    [Fact]
    public void The_bear_stands_on_the_first_point_of_its_path_and_is_light_enough()
    {
        using var stage = HuntStage.Start();
        Assert.Empty(stage.World.Content.CheckTemplate("templates/ss/bear"));
        var bear = stage.World.Find("Bear")!;
        var g = bear.GetComponent<gau>()!;
        var path = stage.World.Find("/Field/BearPath")!.Transform;
        Assert.Equal(Enumerable.Range(0, 6).Select(path.GetChild), g.diem);
        // Exact equality holds the template's position to that of B0 in the stage scene, so moving
        // one means moving the other.
        Assert.Equal(path.GetChild(0).Position, bear.Transform.Position);
        Assert.True(bear.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(bear.GetComponent<RigidBody>()!.IsKinematic);

        var (box, triangles) = AnimalTests.Measure(bear);
        Assert.InRange(box.Min.Y - bear.Transform.Position.Y, -0.03f, 0.03f);
        Assert.InRange(box.Max.Y - bear.Transform.Position.Y, 1.0f, 1.8f);
        Assert.InRange(triangles, 1000, 5000);
    }

    [Fact]
    public void The_bear_waits_sets_off_by_itself_and_now_and_then_tips_over_and_back()
    {
        using var stage = HuntStage.Start();
        var bear = stage.World.Find("Bear")!;
        var g = bear.GetComponent<gau>()!;
        var anim = bear.GetComponent<AnimationController>()!;
        var start = bear.Transform.Position;

        // The "d1" mark on its first point picks its next target at the first physics step.
        stage.Host.RunFrames(stage.Frames(6));
        // After six seconds the target is already chosen while the bear still stands, so choosing
        // and setting off are separate steps.
        Assert.Contains(g.sochay, new[] { 1, 4 });
        Assert.Equal(start, bear.Transform.Position);
        Assert.NotEqual("chay", anim.CurrentState());

        // The idle clip lets it go.
        stage.Host.RunUntil(() => anim.CurrentState() == "chay", stage.Frames(4), "the bear to set off");
        var target = g.diem[g.sochay].Position;
        // B1 and B4 both lie 4 m from B0, so three seconds suffice at about 1.3 m/s or faster. The
        // exact comparison needs the bear to end on the point itself, not just near it.
        stage.Host.RunUntil(() => bear.Transform.Position == target, stage.Frames(3), "the bear to reach its target");

        // Standing on its target, the run clip's events tip it over and stand it up again.
        static bool Tipped(Vector3 euler) => MathF.Abs(euler.Z - 45f) < 0.5f;
        stage.Host.RunUntil(() => Tipped(bear.Transform.EulerAngles), stage.Frames(6), "the bear to tip over");
        // The heading of 160 degrees is the same tipped and upright; only Z changes between the
        // two poses.
        Assert.Equal(160f, bear.Transform.EulerAngles.Y, 0.5f);
        stage.Host.RunUntil(() => !Tipped(bear.Transform.EulerAngles), stage.Frames(2), "the bear to stand up again");
        Assert.Equal(new Vector3(0f, 160f, 0f), bear.Transform.EulerAngles, new Near(0.5f));
        Assert.Equal(target, bear.Transform.Position);
        Assert.Equal(0, stage.World.Guard.FailureCount);
    }

    /// <summary>
    /// Compares Euler angles by distance, since angles worked out from a rotation carry rounding.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equal values must share a hash, and closeness does not chain: with a tolerance of 0.5, 0
        /// matches 0.4 and 0.4 matches 0.8, yet 0 does not match 0.8. One constant for all values
        /// keeps the rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
