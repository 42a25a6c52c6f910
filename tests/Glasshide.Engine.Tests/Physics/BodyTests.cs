/*
 * Checks how rigid bodies answer forces, gravity changes, moved transforms, kinematic pushes, thin
 * walls and compound shapes, by running a headless world frame by frame and comparing the state
 * afterwards. Scenes are built with the Scene helpers, then the test runs frames and reads
 * velocity, position or logged collisions. Pusher applies forces from the physics tick and Slide
 * moves a transform from the frame tick, so the tests can drive a body from either side. Expected
 * numbers follow from a 0.02 s physics step, while default frames advance 1/60 s, so frame counts
 * and step counts differ unless a test sets the frame step itself.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Builds a ball with no gravity and no angular drag, so a later change in its velocity comes
    /// from the test's own pushes. One frame has already run when it returns, and the caller must
    /// dispose the returned world.
    /// </summary>
    private static (HeadlessHostBox t, RigidBody rb) FloatingBody(float mass)
    {
        var t = TestWorlds.Create();
        t.World.Physics.Gravity = Vector3.Zero;
        var o = Scene.Ball(t.World, "Ball", new Vector3(0f, 5f, 0f), 0.5f);
        var rb = Scene.Body(o, mass);
        rb.AngularDrag = 0f;
        t.Host.RunFrame();
        return (t, rb);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]         // 4 / mass 2, at once
    [InlineData(ForceMode.VelocityChange, 4f)]  // whatever the mass
    public void Instant_modes_change_the_velocity_at_once(ForceMode mode, float expected)
    {
        var (t, rb) = FloatingBody(2f);
        using (t)
        {
            rb.AddForce(new Vector3(4f, 0f, 0f), mode);
            // Read before another frame runs, so the change has to happen inside AddForce. The
            // second check, 30 frames later, would fail if the push were applied again on later
            // steps.
            Assert.Equal(expected, rb.Velocity.X, 4);
            t.Host.RunFrames(30);
            Assert.Equal(expected, rb.Velocity.X, 3);
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 5f)]         // 10 N on 2 kg for 1 s
    [InlineData(ForceMode.Acceleration, 10f)] // 10 units/s² for 1 s
    public void Continuous_modes_act_over_the_steps_they_are_given_in(ForceMode mode, float expected)
    {
        var (t, rb) = FloatingBody(2f);
        using (t)
        {
            var pusher = rb.Object.AddComponent<Pusher>();
            pusher.Push = new Vector3(10f, 0f, 0f);
            pusher.Mode = mode;
            // 50 steps of 0.02 s make the 1 s of pushing: 10 / 2 kg * 1 s = 5 for Force, 10 * 1 s
            // = 10 for Acceleration. The 90 frames last 1.5 s, so the pushing ends before the
            // velocity is read.
            pusher.Steps = 50;
            t.Host.RunFrames(90);
            Assert.Equal(expected, rb.Velocity.X, 2);
        }
    }

    [Fact]
    public void A_push_off_the_centre_of_mass_turns_the_body_unless_its_rotation_is_frozen()
    {
        var (t, rb) = FloatingBody(1f);
        using (t)
        {
            var centre = rb.WorldCenterOfMass;
            rb.AddForceAtPosition(Vector3.UnitX, centre, ForceMode.Impulse);
            // A push through the centre has no lever arm, so the spin must be exactly zero and not
            // merely small.
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
            // The arm is +Y and the push +X, so the torque is Y × X = -Z, which is why the spin is
            // expected to be negative about z.
            rb.AddForceAtPosition(Vector3.UnitX, centre + Vector3.UnitY, ForceMode.Impulse);
            Assert.True(rb.AngularVelocity.Z < -1f, $"spin {rb.AngularVelocity}");

            // Freezing has to clear the spin the body already has at once, before a step runs, as
            // well as refuse later turning.
            rb.FreezeRotation = true;
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
            rb.AddForceAtPosition(Vector3.UnitX, centre + Vector3.UnitY, ForceMode.Impulse);
            rb.AddTorque(Vector3.UnitY, ForceMode.VelocityChange);
            t.Host.RunFrames(10);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
            // Freezing stops only the turning. Three impulses of 1 on a mass of 1 still add up to
            // 3 along x, the off-centre ones included.
            Assert.Equal(3f, rb.Velocity.X, 3);
        }
    }

    [Fact]
    public void A_gravity_change_reaches_every_body_that_uses_gravity_even_a_resting_one()
    {
        using var t = TestWorlds.Create();
        Scene.Box(t.World, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var resting = Scene.Body(Scene.Ball(t.World, "Resting", new Vector3(0f, 0.5f, 0f), 0.5f));
        var flying = Scene.Body(Scene.Ball(t.World, "Flying", new Vector3(5f, 50f, 0f), 0.5f));
        var floating = Scene.Body(Scene.Ball(t.World, "Floating", new Vector3(-5f, 20f, 0f), 0.5f));
        floating.UseGravity = false;
        // The gravity change must meet a body that is really asleep, otherwise the test would not
        // show that sleeping bodies are woken by it.
        t.Host.RunUntil(() => resting.IsSleeping, 600, "the resting body to fall asleep");

        // The new gravity points upward so that the resting ball has to leave the ground, and it
        // has three different components so that a swapped axis would show.
        t.World.Physics.Gravity = new Vector3(3f, 8f, -7f);
        var before = flying.Velocity;
        t.Host.RunFrames(30);
        // Whatever number of steps ran, the velocity gained points along the new gravity at its strength.
        var gained = flying.Velocity - before;
        // Dividing the gained speed by the strength of gravity gives the simulated time. 30 frames
        // are 0.5 s, or 25 steps, and the range allows 23 to 26 steps.
        float seconds = gained.Length() / new Vector3(3f, 8f, -7f).Length();
        Assert.InRange(seconds, 0.46f, 0.52f);
        Assert.Equal(3f * seconds, gained.X, 3);
        Assert.Equal(8f * seconds, gained.Y, 3);
        Assert.Equal(-7f * seconds, gained.Z, 3);
        // The ball rested with its centre at 0.5, so a height above 0.6 means it has truly risen.
        Assert.True(resting.Object.Position.Y > 0.6f && resting.Velocity.Y > 0f, "the resting ball lifts off");
        // Compared exactly: a body that does not use gravity must not pick up even a trace of the
        // new one.
        Assert.Equal(Vector3.Zero, floating.Velocity);
        Assert.Equal(new Vector3(-5f, 20f, 0f), floating.Object.Position);
    }

    [Fact]
    public void Dynamic_bodies_write_back_and_a_moved_transform_carries_the_body_along_with_its_velocity()
    {
        using var t = TestWorlds.Create(step: Clock.PhysicsStep); // one step per frame
        var ball = Scene.Ball(t.World, "Ball", new Vector3(0f, 100f, 0f), 0.5f);
        var rb = Scene.Body(ball);
        t.Host.RunFrames(50);
        var speed = rb.Velocity.Y;
        // 50 steps of 0.02 s are 1 s of falling. Summed step by step with velocity updated first,
        // the fall is 5.003, while the continuous formula gives 4.905. The height range below
        // accepts both.
        Assert.Equal(-9.81f, speed, 3);
        Assert.InRange(ball.Position.Y, 94.9f, 95.2f);

        ball.Position = new Vector3(3f, 100f, 0f); // put back up, as a respawn does
        t.Host.RunFrame();
        Assert.Equal(3f, ball.Position.X, 4);
        // One step adds -9.81 * 0.02 = -0.1962 to the speed and then moves by the new speed: 100 -
        // 10.0062 * 0.02 = 99.7999. Placing the transform therefore moves the body without
        // resetting its velocity.
        Assert.Equal(100f + (speed - 0.1962f) * 0.02f, ball.Position.Y, 3);
        Assert.Equal(speed - 0.1962f, rb.Velocity.Y, 3);

        // Out of the world and back: at its transform, at rest.
        ball.SetActive(false);
        ball.Position = new Vector3(-3f, 50f, 0f);
        t.Host.RunFrames(5);
        // The five frames must leave an inactive body exactly where it was put, with no gravity
        // applied.
        Assert.Equal(new Vector3(-3f, 50f, 0f), ball.Position);
        ball.SetActive(true);
        // Read before the next frame, so the old falling speed has to be gone as soon as the
        // object is active again.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        t.Host.RunFrame();
        // A single step from rest: 50 - 0.1962 * 0.02 = 49.9961. Any speed left over from before
        // would carry it further.
        Assert.Equal(50f - 0.1962f * 0.02f, ball.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one_with_collision_entries_on_both()
    {
        using var t = TestWorlds.Create();
        Scene.Box(t.World, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var crate = Scene.Box(t.World, "Crate", new Vector3(3f, 0.5f, 0f), Vector3.One);
        Scene.Body(crate, 5f);
        var crateLog = crate.AddComponent<EntryLog>();
        // Its underside is at 0.6 - 0.5 = 0.1, so it clears the ground and pushes only the crate.
        var plough = Scene.Box(t.World, "Plough", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 2f));
        Scene.Body(plough).IsKinematic = true;
        var ploughLog = plough.AddComponent<EntryLog>();
        plough.AddComponent<Slide>().Velocity = new Vector3(2f, 0f, 0f);

        t.Host.RunFrames(180); // 3 s: the plough ends at x = 6
        Assert.Equal(6f, plough.Position.X, 1);
        // The plough's front face ends at 6.5, so a crate pushed ahead of it has its centre near 7
        // or beyond. The bound is loose, but far past the crate's start at 3.
        Assert.True(crate.Position.X > 6.4f, $"crate at {crate.Position}");
        // The crate touched the ground when it was put there; the plough's first touch comes from behind it.
        Assert.Equal("Ground", crateLog.Collisions[0].Object.Name);
        var hit = crateLog.Collisions.First(c => c.Object == plough);
        // In the crate's log the normal points along +x, from the plough toward the crate that
        // owns the log.
        Assert.True(hit.Normal.X > 0.9f, $"normal {hit.Normal}");
        // The sign is that of the crate's velocity minus the plough's, about 0 - 2 = -2 at first
        // touch.
        Assert.True(hit.RelativeVelocity.X < -1f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Contains(ploughLog.Collisions, c => c.Object == crate);
    }

    /// <summary>
    /// One step covers 60 * 0.02 = 1.2 units or 120 * 0.02 = 2.4, while the wall is 0.05 thick.
    /// Checking only the end position of a step would miss it: the pellet would be at z = 4.8 after
    /// one step and at 6 or 7.2 after the next.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 60f)]
    [InlineData(0.02f, 120f)]
    public void A_small_fast_body_does_not_tunnel_through_a_thin_wall(float radius, float speed)
    {
        using var t = TestWorlds.Create(step: Clock.PhysicsStep);
        t.World.Physics.Gravity = Vector3.Zero;
        Scene.Box(t.World, "Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.05f));
        var pellet = Scene.Ball(t.World, "Pellet", Vector3.Zero, radius);
        var rb = Scene.Body(pellet, 0.01f);
        rb.Velocity = new Vector3(0f, 0f, speed);
        t.Host.RunFrames(30);
        Assert.True(pellet.Position.Z < 5f, $"pellet at {pellet.Position}");
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_and_moving_its_centre_of_mass_does_not_move_it()
    {
        using var t = TestWorlds.Create();
        Scene.Box(t.World, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The cart has no collider of its own, so its shape comes entirely from the two child
        // boxes.
        var cart = t.World.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = Scene.Body(cart, 10f);
        var left = Scene.Box(t.World, "Left", Vector3.Zero, Vector3.One);
        left.Transform.SetParent(cart.Transform);
        // Set after parenting, so the offset is measured from the cart. The boxes' centres sit one
        // unit below it.
        left.Transform.LocalPosition = new Vector3(-1f, -1f, 0f);
        var right = Scene.Box(t.World, "Right", Vector3.Zero, Vector3.One);
        right.Transform.SetParent(cart.Transform);
        right.Transform.LocalPosition = new Vector3(1f, -1f, 0f);

        t.Host.RunUntil(() => rb.IsSleeping, 600, "the body to fall asleep");
        // With the boxes resting on the ground their centres are at 0.5, which puts the cart's
        // origin one unit higher, at 1.5.
        Assert.Equal(1.5f, cart.Position.Y, 1);
        Assert.Equal(0f, cart.Position.X, 2);
        Assert.Same(rb, left.GetComponent<Collider>()!.AttachedBody);

        // Only the mass point moves, to 1.5 - 1.2 = 0.3 in the world. The body is woken so that
        // the following steps really act on it, and the cart's origin must stay put.
        rb.CenterOfMass = new Vector3(0f, -1.2f, 0f);
        rb.WakeUp();
        t.Host.RunFrames(30);
        Assert.Equal(1.5f, cart.Position.Y, 1);
        Assert.Equal(0f, cart.Position.X, 2);
        Assert.Equal(new Vector3(0f, 0.3f, 0f).Y, rb.WorldCenterOfMass.Y, 1);
    }
}

/// <summary>Pushes its body in the physics tick for a number of steps.</summary>
public sealed class Pusher : Behaviour
{
    public Vector3 Push;
    public ForceMode Mode;
    public int Steps;

    protected internal override void OnPhysicsTick()
    {
        // The count is tested before it drops, so Steps = 50 pushes in exactly 50 ticks and zero
        // or less never pushes.
        if (Steps-- > 0) GetComponent<RigidBody>()!.AddForce(Push, Mode);
    }
}

/// <summary>Moves its object at a steady velocity in the frame tick.</summary>
public sealed class Slide : Behaviour
{
    public Vector3 Velocity;

    protected internal override void OnTick() => Transform.Position += Velocity * Time.Delta;

    /// <summary>
    /// The collider is added before the rigid body, and both while the object is inactive, so
    /// activation has to link them whatever their order. With the body disabled the collider must
    /// still work alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_listed_before_its_rigid_body_goes_live_on_that_body_or_on_its_own_without_it(bool bodyOn)
    {
        using var t = TestWorlds.Create();
        t.World.Physics.Gravity = Vector3.Zero;
        var o = t.World.CreateObject("Animal");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 0f, 3f);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.5f;
        var rb = Scene.Body(o);
        rb.IsKinematic = true;
        rb.Enabled = bodyOn;
        t.Host.RunFrame();

        // No frame runs between this and the first ray, so activation itself has to make the
        // collider visible to queries.
        o.SetActive(true);
        // A query at once sees it, on the body that carries it; no body of its own is made when its rigid body takes it.
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Same(bodyOn ? rb : null, c.AttachedBody);
        // LoneAnchor must be null exactly when the rigid body carries the collider, and set when
        // the collider stands alone.
        Assert.Equal(bodyOn, c.LoneAnchor == null);

        // It moves with its transform either way, and stops a ray where it went.
        o.Transform.Position = new Vector3(0f, 0f, 6f);
        t.Host.RunFrames(3);
        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.Everything, out hit));
        // The sphere's near side is at 6 - 0.5 = 5.5. A stale shape at the old place would answer
        // 2.5.
        Assert.Equal(5.5f, hit.Distance, 2);
    }
}
