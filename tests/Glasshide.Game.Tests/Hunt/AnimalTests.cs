/*
 * Checks every animal template in a running world, from its wiring at rest to its states and its
 * throw. The three theories take the names from HuntStage.Animals, and each starts a stage of its
 * own, so fields changed on one animal never reach another case. The first looks at the inactive
 * animal as loaded; the other two let it out through Release, set fields of tho, score or nv, and
 * watch frame by frame what the AnimationController and the stone pool do in answer. Measure
 * supplies the boxes and triangle counts, and BearTests uses it too.
 */
using System.Numerics;
using Glasshide.Engine.Animation;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Rendering;
using Glasshide.Game.Hunt;

namespace Glasshide.Game.Tests.Hunt;

public class AnimalTests
{
    /// <summary>
    /// Its height of -1.2 is that of the stage's run points, and the check of the fallen body
    /// measures from it.
    /// </summary>
    private static readonly Vector3 Spot = new(0f, -1.2f, 15f);

    /// <summary>The box round every mesh below <paramref name="o"/> (its blob shadow left out), and their triangles.</summary>
    internal static (Bounds Box, int Triangles) Measure(SceneObject o)
    {
        // Inactive renderers have to be asked for, because the animal is inactive until its
        // release and its helmet is hidden. Both therefore count towards the box and the
        // triangles.
        var renderers = new List<MeshRenderer>();
        o.GetComponentsInChildren(renderers, includeInactive: true);
        // Starting from the opposite extremes lets the first mesh set both corners. If no mesh is
        // counted the box comes back inverted, with min above max, and the triangle count is 0.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int triangles = 0;
        foreach (var r in renderers)
        {
            if (r.Mesh == null || r.Object.Name == "Shadow") continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.LocalToWorld);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            triangles += r.Mesh.TriangleCount;
        }
        return (new Bounds(min, max), triangles);
    }

    [Theory]
    [MemberData(nameof(HuntStage.Animals), MemberType = typeof(HuntStage))]
    public void An_animal_stands_on_its_feet_with_what_its_behaviour_needs(string name)
    {
        using var stage = HuntStage.Start();
        Assert.Empty(stage.World.Content.CheckTemplate("templates/animals/" + name));
        var animal = stage.Animal(name);

        Assert.False(animal.ActiveSelf);
        Assert.Equal(8, animal.Layer);
        // The state test reaches the helmet as child 0, so its place among the children matters as
        // much as its name.
        Assert.Equal("Helmet", animal.GetChild(0).Name);
        Assert.False(animal.GetChild(0).ActiveSelf);
        Assert.True(animal.GetComponent<BoxCollider>()!.IsTrigger);
        var body = animal.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);

        var t = animal.GetComponent<tho>()!;
        var points = stage.World.Find("/Field/RunPoints")!.Transform;
        // The sequences are compared element by element, so the points must be wired in the order
        // P0 to P3, not merely all be present.
        Assert.Equal(Enumerable.Range(0, 4).Select(points.GetChild), t.diem);
        Assert.Same(stage.World.Find("Hunter")!.Transform, t.play);
        Assert.NotNull(t.taygau);
        // The paw must belong to this animal, since the throw test measures the stone's distance
        // from it.
        Assert.True(animal.Transform.IsSelfOrDescendant(t.taygau!));

        var anim = animal.GetComponent<AnimationController>()!;
        foreach (var state in new[] { "chay", "dung", "ban", "chet", "nhay" }) Assert.True(anim.HasState(state), state);
        Assert.Equal("chay", anim.CurrentState());

        // At rest: feet on the object's ground, a height a player can pick out in the field, and a light mesh.
        var (box, triangles) = Measure(animal);
        // Heights are taken from the animal's own position, so the limits hold wherever it stands:
        // at -1.2 the lowest vertex may lie between -1.23 and -1.17.
        float ground = animal.Transform.Position.Y;
        Assert.InRange(box.Min.Y - ground, -0.03f, 0.03f);
        Assert.InRange(box.Max.Y - ground, 0.75f, 1.75f);
        Assert.InRange(triangles, 500, 4000);
        // The trigger holds the whole torso, so a bullet anywhere on it counts.
        var trigger = animal.GetComponent<BoxCollider>()!;
        // Body carries the head below it, so this box takes in more than the torso mesh.
        var torso = Measure(animal.Transform.Find("Model/Roll/Body")!.Object).Box;
        // The middle of that box is tested against the trigger's half size: a trigger 1.0 wide
        // accepts a middle up to 0.5 from its centre. The offset runs along world axes, which
        // match the trigger's own only while the animal is unturned and unscaled.
        var half = trigger.Size * 0.5f;
        var local = torso.Center - animal.Transform.Position - trigger.Center;
        Assert.True(MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z, "the torso's middle lies outside the trigger");
        // An animal 1.5 high needs a trigger at least 1.2 high.
        Assert.True(trigger.Size.Y >= (box.Max.Y - box.Min.Y) * 0.8f, "the trigger is much lower than the animal");
    }

    [Theory]
    [MemberData(nameof(HuntStage.Animals), MemberType = typeof(HuntStage))]
    public void Every_state_comes_from_the_behaviours_own_fields_and_the_helmet_stays_on_the_head(string name)
    {
        using var stage = HuntStage.Start();
        score.instance!.man = 6; // the helmet shows while running from round 6 on
        var animal = stage.Release(name, Spot);
        var t = animal.GetComponent<tho>()!;
        var anim = animal.GetComponent<AnimationController>()!;
        var head = animal.Transform.Find("Model/Roll/Body/Head")!;
        var helmet = animal.GetChild(0);
        var helmetHead = animal.Transform.Find("Helmet/Roll/Body/Head")!;

        // The state is checked after every frame, so a change of field has to take effect within
        // the first frame after it is set. The helmet's visibility is read once, at the end.
        void Play(string expected, bool helmetShown)
        {
            for (int f = 0; f < stage.Frames(1.2); f++)
            {
                t.ban = 0f; // the random throws of its timed calls wait while another state is watched
                stage.Host.RunFrame();
                Assert.Equal(expected, anim.CurrentState());
                Assert.True(Vector3.Distance(head.Position, helmetHead.Position) < 1e-3f, $"{expected}: the helmet slid off the head");
                // A quaternion and its negative are the same rotation, hence the absolute value. A
                // dot of 0.9999 allows about 1.6 degrees between the two heads.
                Assert.True(MathF.Abs(Quaternion.Dot(head.Rotation, helmetHead.Rotation)) > 0.9999f, $"{expected}: the helmet turned on the head");
            }
            Assert.Equal(helmetShown, helmet.ActiveSelf);
        }

        Play("chay", helmetShown: true);
        t.tron = true;
        Play("dung", helmetShown: false);
        t.tron = false;
        Play("chay", helmetShown: true);
        // With maus at 0 the animal goes to nhay. It returns to 3 before song is cleared, so that
        // chet is brought on by song alone.
        nv.instance!.maus = 0;
        Play("nhay", helmetShown: true);
        nv.instance.maus = 3;
        t.song = false;
        Play("chet", helmetShown: true);

        // Down and staying down: the body lies on its side, resting on the ground rather than under it.
        var body = animal.Transform.Find("Model/Roll/Body")!;
        // Up.Y is the cosine of the tilt, so a value under 0.3 means at least about 72 degrees
        // from upright, to either side.
        Assert.True(MathF.Abs(body.Up.Y) < 0.3f, $"{name} is not lying down (body up {body.Up})");
        Assert.InRange(body.Position.Y - Spot.Y, 0.05f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(HuntStage.Animals), MemberType = typeof(HuntStage))]
    public void A_throw_launches_one_stone_from_the_raised_paw_and_ends_itself(string name)
    {
        using var stage = HuntStage.Start();
        var animal = stage.Release(name, Spot);
        var t = animal.GetComponent<tho>()!;
        var anim = animal.GetComponent<AnimationController>()!;
        stage.Host.RunFrame();

        // Longer than the clip: its last event has to end the throw.
        t.ban = 5f;
        // Raised inside both conditions and carried across the two waits, so the total spans the
        // whole throw. This relies on RunUntil asking its condition once a frame.
        int frames = 0;
        stage.Host.RunUntil(() => { frames++; return stage.StonesOut() > 0; }, stage.Frames(1.5), "a stone to leave the paw");
        Assert.Equal("ban", anim.CurrentState());
        var stone = stage.FirstStoneOut()!;
        // The animal's position is at its feet, so Y here is the height above the ground.
        var from = stone.Transform.Position - animal.Transform.Position;
        Assert.True(from.Y > 0.3f, $"the stone leaves from {from.Y:0.00} m, not from a raised paw");
        // Forward has length 1, so the dot is the distance ahead in metres; up to 0.1 behind still
        // passes.
        Assert.True(Vector3.Dot(from, animal.Transform.Forward) > -0.1f, "the stone leaves from behind the animal");
        Assert.True(Vector3.Distance(stone.Transform.Position, t.taygau!.Position) < 0.35f, "the stone is not at the paw");

        stage.Host.RunUntil(() => { frames++; return t.ban == 0f; }, stage.Frames(1.5), "the throw to end");
        float seconds = frames * (float)stage.Host.Step;
        Assert.InRange(seconds, 1.2f, 1.55f);
        Assert.Equal(1, stage.StonesOut());
        // One more frame lets the controller follow the cleared ban, and the second count shows
        // that the end of the throw released no further stone.
        stage.Host.RunFrame();
        Assert.Equal("chay", anim.CurrentState());
        Assert.Equal(1, stage.StonesOut());
        // Read last, so that a failure counted at any moment of the throw shows up.
        Assert.Equal(0, stage.World.Guard.FailureCount);
    }
}
