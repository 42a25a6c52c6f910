/*
 * Checks the wheel physics by driving a small simulated car: settling, speed, steering, braking
 * and holding on a slope. Each test builds a Vehicle, which creates its own world, ground, body
 * and four wheels, then sets torques with Drive and advances the simulation with RunFrames.
 * Torques act only as frames run, so the checks follow a run long enough for the motion to
 * develop. The Vehicle owns its world and must be disposed.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Tests.Physics;

public class WheelTests
{
    [Fact]
    public void The_vehicle_settles_on_its_springs_then_accelerates_and_brakes_to_a_stop()
    {
        using var v = new Vehicle();
        v.T.Host.RunFrames(120);
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded));
        // The car starts at 0.6, where the extended wheels just reach the ground (0.1 mount + 0.2
        // suspension + 0.3 radius). Its weight then compresses the springs: at 9.81 gravity, 150
        // kg over four 8000 springs gives about 0.046, so it rests near 0.55.
        Assert.InRange(v.Car.Position.Y, 0.5f, 0.6f);
        Assert.Equal(0f, v.Car.Transform.Up.X, 2);
        v.Wheels[0].GetWorldPose(out var hub, out _);
        Assert.InRange(hub.Y, 0.27f, 0.33f); // the wheel's centre sits a radius above the ground

        v.Drive(motor: 100f);
        v.T.Host.RunFrames(180);
        Assert.True(v.ForwardSpeed > 2f, $"speed {v.ForwardSpeed}");
        // 60 rpm is one turn a second, 2π × 0.3 ≈ 1.88 units of travel, so a speed above 2 already
        // implies about 64 rpm in wheels that roll without slipping.
        Assert.All(v.Wheels, w => Assert.True(w.Rpm > 60f, $"rpm {w.Rpm}"));
        // The rpm is the rolling speed: revolutions of a 0.3 radius wheel at the body's speed.
        Assert.Equal(v.ForwardSpeed / (2f * MathF.PI * 0.3f) * 60f, v.Wheels[0].Rpm, 1f);
        Assert.InRange(v.Car.Position.X, -0.1f, 0.1f);

        v.Drive(motor: 0f, brake: 300f);
        v.T.Host.RunFrames(180);
        Assert.InRange(v.ForwardSpeed, -0.05f, 0.05f);
        Assert.InRange(v.Wheels[2].Rpm, -2f, 2f);
    }

    [Theory]
    [InlineData(100f, 20f, 1, 1)]    // forward, steering right: turns right
    [InlineData(100f, -20f, 1, -1)]  // forward, steering left
    [InlineData(-100f, 0f, -1, 0)]   // backward: the rpm turns negative
    public void Rpm_follows_the_rolling_direction_and_steering_turns_the_vehicle(float motor, float steer, int rpmSign, int turnSign)
    {
        using var v = new Vehicle();
        v.T.Host.RunFrames(60);
        v.Drive(motor, steer: steer);
        v.T.Host.RunFrames(240);
        // The front wheels get no motor torque, so their rpm has the right sign only if the ground
        // turns them.
        Assert.All(v.Wheels, w => Assert.Equal(rpmSign, Math.Sign(w.Rpm)));
        // Turning right is a positive turn about the world's up axis.
        float turn = v.Body.AngularVelocity.Y;
        if (turnSign == 0) Assert.InRange(turn, -0.02f, 0.02f);
        else Assert.True(Math.Sign(turn) == turnSign && MathF.Abs(turn) > 0.2f, $"turn rate {turn}");
        Assert.True(v.Car.Transform.Up.Y > 0.95f, "stays on its wheels");
    }

    [Fact]
    public void Held_brakes_keep_the_vehicle_still_on_a_slope_that_it_rolls_down_otherwise()
    {
        using (var held = new Vehicle(slope: 10f))
        {
            // The brakes go on before the first frame. The 120 frames let the springs settle, so
            // the distance measured afterwards is creep and not the landing.
            held.Drive(motor: 0f, brake: 500f);
            held.T.Host.RunFrames(120);
            var parked = held.Car.Position;
            held.T.Host.RunFrames(180);
            Assert.True(Vector3.Distance(parked, held.Car.Position) < 0.02f, $"crept from {parked} to {held.Car.Position}");
            Assert.True(held.Body.Velocity.Length() < 0.02f, $"velocity {held.Body.Velocity}");
        }
        using var free = new Vehicle(slope: 10f);
        free.T.Host.RunFrames(300);
        Assert.True(free.Car.Position.Z < -1f, $"free vehicle at {free.Car.Position}");
        Assert.True(free.Wheels[0].Rpm < 0f);
    }
}

/// <summary>A 150 kg four-wheeled test vehicle on a ground tilted by the slope it is given, in degrees (rising toward +z).</summary>
internal sealed class Vehicle : IDisposable
{
    public readonly HeadlessHostBox T;
    public readonly SceneObject Car;
    public readonly RigidBody Body;
    public readonly PhysicsWheel[] Wheels = new PhysicsWheel[4]; // front left, front right, rear left, rear right

    public Vehicle(float slope = 0f)
    {
        T = TestWorlds.Create();
        var ground = Scene.Box(T.World, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        ground.Transform.Rotation = MathUtil.Euler(-slope, 0f, 0f);
        Car = T.World.CreateObject("Car");
        Car.Transform.Rotation = MathUtil.Euler(-slope, 0f, 0f);
        // The start offset is rotated with the ground, so the car stands off along the slope's
        // normal: at 10 degrees (0, 0.6, 0) becomes about (0, 0.59, -0.10).
        Car.Transform.Position = Vector3.Transform(new Vector3(0f, 0.6f, 0f), Car.Transform.Rotation);
        Body = Scene.Body(Car, 150f);
        Body.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var hull = Car.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.4f, 0.4f, 2.4f);
        hull.Center = new Vector3(0f, 0.1f, 0f);
        var spots = new[] { new Vector3(-0.7f, -0.1f, 1f), new Vector3(0.7f, -0.1f, 1f), new Vector3(-0.7f, -0.1f, -1f), new Vector3(0.7f, -0.1f, -1f) };
        for (int i = 0; i < 4; i++)
        {
            var w = T.World.CreateObject($"Wheel{i}", Car.Transform);
            w.Transform.LocalPosition = spots[i];
            var wheel = w.AddComponent<PhysicsWheel>();
            wheel.Radius = 0.3f;
            wheel.SuspensionDistance = 0.2f;
            wheel.Spring = 8000f;
            wheel.Damper = 1000f;
            Wheels[i] = wheel;
        }
    }

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Car.Transform.Forward);

    /// <summary>
    /// Sets all three inputs on each wheel, so an omitted brake or steer goes back to zero instead
    /// of keeping its last value. Torque goes to the rear pair, steering to the front pair and
    /// braking to all four, which relies on the index order of the wheels.
    /// </summary>
    public void Drive(float motor, float brake = 0f, float steer = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? motor : 0f;
            Wheels[i].BrakeTorque = brake;
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }

    public void Dispose() => T.Dispose();
}
