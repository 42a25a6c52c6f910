/*
 * Checks that physics components get their values from JSON scene data and that impossible values
 * are reported and refused. The tests write a scene into temporary content, load it through the
 * host, then read the components back and run frames to see the values take effect.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class PhysicsSceneDataTests
{
    /// <summary>
    /// The commas after the last entries are part of the check, as the scene must load with them.
    /// Ball is on layer 4 so that a ray can leave it out, and Cart has no collider, so its child
    /// wheel alone can hold it up.
    /// </summary>
    private const string Yard = """
    {
      "objects": [
        { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
        { "name": "Glass", "tag": "tuong", "position": [0, 1, 5],
          "components": [ { "type": "BoxCollider", "size": [4, 2, 0.05], "isTrigger": true } ] },
        { "name": "Ball", "position": [0, 3, 0], "layer": 4,
          "components": [ { "type": "RigidBody", "mass": 2, "drag": 0.1, "centerOfMass": [0, -0.1, 0] },
                          { "type": "SphereCollider", "radius": 0.25 } ] },
        { "name": "Log", "position": [3, 0.3, 0],
          "components": [ { "type": "CapsuleCollider", "radius": 0.3, "height": 3, "direction": 2 } ] },
        { "name": "Player", "position": [-3, 1, 0], "components": [ { "type": "CharacterMover", "stepOffset": 0.2, "slopeLimit": 40 } ] },
        { "name": "Cart", "position": [6, 1, 0], "components": [ { "type": "RigidBody", "mass": 80 } ],
          "children": [ { "name": "Wheel", "position": [0, -0.2, 0],
            "components": [ { "type": "PhysicsWheel", "radius": 0.3, "suspensionDistance": 0.2, "spring": 9000, "damper": 900 } ] } ] },
      ],
    }
    """;

    [Fact]
    public void Physics_components_take_their_values_from_scene_data()
    {
        using var content = new TempContent(("scenes/yard.json", Yard));
        using var t = TestWorlds.Create(content.Root);
        // Checked before loading, so a complaint about the content shows up here and not as a
        // wrong value later.
        Assert.Empty(t.World.Content.CheckAll());
        Assert.True(t.Host.LoadScene("yard"));

        var ball = t.World.Find("Ball")!;
        var rb = ball.GetComponent<RigidBody>()!;
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(new Vector3(0f, -0.1f, 0f), rb.CenterOfMass);
        Assert.True(t.World.Find("Glass")!.GetComponent<BoxCollider>()!.IsTrigger);
        // 2 lays the capsule along z. The ray further down confirms that the shape, and not only
        // the property, follows it.
        Assert.Equal(2, t.World.Find("Log")!.GetComponent<CapsuleCollider>()!.Direction);
        Assert.Equal(0.2f, t.World.Find("Player")!.GetComponent<CharacterMover>()!.StepOffset);
        Assert.Equal(9000f, t.World.Find("Wheel")!.GetComponent<PhysicsWheel>()!.Spring);

        t.Host.RunFrames(120);
        // After 2 s the ball has fallen from 3 and rests on the ground at its own radius.
        Assert.Equal(0.25f, ball.Position.Y, 1);
        // The log lies along z: a ray along x at its height meets it 0.3 before its axis.
        Assert.True(t.World.Physics.Raycast(new Vector3(0f, 0.3f, 0f), Vector3.UnitX, 10f, ~LayerMask.Of(4), out var hit));
        Assert.Equal("Log", hit.Object!.Name);
        Assert.Equal(2.7f, hit.Distance, 2);
        Assert.True(t.World.Find("Wheel")!.GetComponent<PhysicsWheel>()!.IsGrounded);
    }

    /// <summary>
    /// Covers a direction one past the highest value used above, a mass of exactly zero and a
    /// negative one.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "CapsuleCollider", "direction": 3 }""", "direction")]
    [InlineData("""{ "type": "RigidBody", "mass": 0 }""", "mass")]
    [InlineData("""{ "type": "RigidBody", "mass": -5 }""", "mass")]
    public void Impossible_values_are_a_clear_error_and_are_not_taken(string component, string field)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // JSON.
        using var content = new TempContent(("scenes/bad.json", $$"""{ "objects": [ { "name": "Thing", "components": [ {{component}} ] } ] }"""));
        using var t = TestWorlds.Create(content.Root);
        // The result is ignored on purpose: the test accepts a refused scene as well as one loaded
        // without the bad value.
        t.Host.LoadScene("bad");
        // One and the same error line must name both the field and the file, so that the mistake
        // can be found.
        Assert.Contains(t.LogLines.Errors, line => line.Contains(field) && line.Contains("bad.json"));
        var thing = t.World.Find("Thing");
        // If the component exists it must still have its default of 1. A missing object or
        // component passes too.
        if (thing?.GetComponent<CapsuleCollider>() is { } capsule) Assert.Equal(1, capsule.Direction);
        if (thing?.GetComponent<RigidBody>() is { } rb) Assert.Equal(1f, rb.Mass);
        // Frames must still run without an exception after the failed value.
        t.Host.RunFrames(3);
    }
}
