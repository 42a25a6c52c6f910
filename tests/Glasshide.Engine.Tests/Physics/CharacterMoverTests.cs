/*
 * Checks that a character mover lands, slides along walls, climbs low ledges and refuses steep
 * slopes. Player sets up a floor with its top at y = 0 and an object carrying both a
 * CharacterMover and a Walker. Each test adds its obstacle, lets frames run, sets the Walker's
 * velocity, and later checks where the object ended up. Walker supplies the gravity as well as the
 * walking, so the mover falls only through the moves it is given.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// Runs no frames, so the body is still at its start position and the test can add obstacles
    /// first. The walker's velocity is zero until a test sets it. The caller disposes the world.
    /// </summary>
    private static (HeadlessHostBox t, CharacterMover mover, Walker walker) Player(Vector3 start)
    {
        var t = TestWorlds.Create();
        Scene.Box(t.World, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var body = t.World.CreateObject("Player");
        body.Transform.Position = start;
        var mover = body.AddComponent<CharacterMover>();
        var walker = body.AddComponent<Walker>();
        return (t, mover, walker);
    }

    [Fact]
    public void The_body_lands_walks_on_the_ground_and_slides_along_a_wall()
    {
        var (t, mover, walker) = Player(new Vector3(0f, 3f, 0f));
        using (t)
        {
            Scene.Box(t.World, "Wall", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 20f));
            t.Host.RunUntil(() => mover.IsGrounded, 120, "the mover to stand on the ground");
            Assert.Equal(1f, mover.Object.Position.Y, 1); // a 2-high capsule stands on its centre at 1

            // Diagonally into the wall: stopped along x at the wall, still moving along z.
            walker.Velocity = new Vector3(3f, 0f, 3f);
            t.Host.RunFrames(120);
            var p = mover.Object.Position;
            // The wall's near face is at 3 - 0.5 = 2.5, and the body's radius keeps its centre
            // about 0.5 short of that. Unhindered, 2 s at 3 units/s would carry it to 6, as it
            // nearly does along z.
            Assert.InRange(p.X, 1.9f, 2.0f);
            Assert.True(p.Z > 5f, $"slid to {p}");
            Assert.Equal(1f, p.Y, 1);
            Assert.True(mover.IsGrounded);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.4f, false)] // still meets the rounded bottom, but higher than a step
    [InlineData(0.6f, false)]
    public void The_body_steps_onto_low_ledges_only(float ledge, bool climbs)
    {
        var (t, mover, walker) = Player(new Vector3(0f, 1f, 0f));
        using (t)
        {
            // Half the height as centre puts the ledge's base on the floor. Its front face is at z
            // = 5 - 2 = 3.
            Scene.Box(t.World, "Ledge", new Vector3(0f, ledge / 2f, 5f), new Vector3(10f, ledge, 4f));
            t.Host.RunFrames(10);
            walker.Velocity = new Vector3(0f, 0f, 2f);
            t.Host.RunFrames(150);
            var p = mover.Object.Position;
            if (climbs)
            {
                Assert.True(p.Z > 4f, $"at {p}");
                Assert.Equal(1f + ledge, p.Y, 1);
            }
            else
            {
                // Blocked at the face at z = 3, less the body's radius. A climber covers 2 units/s
                // * 2.5 s = 5 instead and stands on top.
                Assert.InRange(p.Z, 2.4f, 2.6f);
                Assert.Equal(1f, p.Y, 1);
            }
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void The_body_walks_up_slopes_within_its_limit(float degrees, bool climbs)
    {
        var (t, mover, walker) = Player(new Vector3(0f, 1f, 0f));
        using (t)
        {
            // A ramp rising toward +z from z = 2.
            var ramp = Scene.Box(t.World, "Ramp", Vector3.Zero, new Vector3(10f, 0.2f, 20f));
            ramp.Transform.Rotation = MathUtil.Euler(-degrees, 0f, 0f);
            // Puts the ramp's lower top edge at floor level at z = 2: that edge is (0, 0.1, -10)
            // from the ramp's centre, so the centre goes the rotated opposite away. The body then
            // meets a slope and no step.
            ramp.Transform.Position = new Vector3(0f, 0f, 2f) + Vector3.Transform(new Vector3(0f, -0.1f, 10f), ramp.Transform.Rotation);
            t.Host.RunFrames(10);
            walker.Velocity = new Vector3(0f, 0f, 2f);
            t.Host.RunFrames(180);
            var p = mover.Object.Position;
            // At z = 4 a 30° ramp is 2 * tan 30° = 1.15 high, so a standing body's centre is above
            // 2.
            if (climbs) Assert.True(p.Y > 2f && p.Z > 4f, $"at {p}");
            else Assert.True(p.Y < 1.5f && p.Z < 3f, $"at {p}");
        }
    }
}

/// <summary>Walks its character mover at a set velocity under gravity, the way a player body does.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Vertical speed carried from tick to tick, negative when falling.
    /// </summary>
    private float fall;

    protected internal override void OnTick()
    {
        var mover = GetComponent<CharacterMover>()!;
        // On the ground the speed returns to a small constant -1, so it does not build up while
        // standing and each move still presses down onto the floor.
        fall = mover.IsGrounded ? -1f : fall - 9.81f * Time.Delta;
        mover.Move((Velocity + new Vector3(0f, fall, 0f)) * Time.Delta);
    }
}
