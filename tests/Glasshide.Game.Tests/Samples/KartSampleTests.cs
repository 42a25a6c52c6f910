/*
 * Tests the kart sample: throttle, steering, speed limit and resets, the gate to the next level,
 * the follow camera and the spawner. Kart tests load the whole scene through LoadKart. The camera
 * is tested on CameraRig, a bare target moving at constant speed, and once in the scene; spawner
 * tests build a single object. Tests set input or body state, run frames and read the result. A
 * frame is one physics tick of 0.02 s, so 50 frames make a second and many expected values follow
 * by arithmetic.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Rendering;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class KartSampleTests
{
    // One physics step per frame, so a frame count is a count of physics ticks.
    private const double Step = 0.02;

    private static HeadlessHost NewHost() =>
        new(new WorldOptions { Seed = 1, ComponentAssemblies = new[] { GameAssembly.Instance } }, Step);

    /// <summary>
    /// Returns before any frame has run, so a test can still change what the kart records when it
    /// starts, such as its pose. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, Kart Kart, RigidBody Body) LoadKart()
    {
        var host = NewHost();
        Assert.True(host.LoadScene("kart"));
        var kart = host.World.FindFirst<Kart>()!;
        return (host, kart, kart.Object.GetComponent<RigidBody>()!);
    }

    /// <summary>Reads the kart's body after the kart's own physics tick, before the world steps.</summary>
    private sealed class AfterKartProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first physics tick, which reads it without a null check.
        /// </summary>
        public RigidBody? Body;
        /// <summary>
        /// A length cannot be negative, so -1 marks that no tick has run yet.
        /// </summary>
        public float Speed = -1f;

        protected override void OnPhysicsTick() => Speed = Body!.Velocity.Length();
    }

    [Fact]
    public void The_throttle_climbs_ten_a_second_to_sixty_and_falls_back_to_zero_with_the_rear_brakes_on()
    {
        var (host, kart, _) = LoadKart();
        using (host)
        {
            host.RunFrames(50);
            Assert.Equal(0f, kart.power);
            Assert.Equal(10f, kart.Rleft!.BrakeTorque);
            Assert.Equal(10f, kart.Rright!.BrakeTorque);
            Assert.Equal(0f, kart.Fleft!.BrakeTorque);

            host.Hold(Key.UpArrow);
            // 150 frames are 3 s, so the power is 3 x 10 = 30. Another 3 s bring it to 60, and the
            // second after that adds nothing.
            host.RunFrames(150);
            Assert.Equal(30f, kart.power, 2);
            Assert.Equal(0f, kart.Rleft.BrakeTorque);
            host.RunFrames(150);
            Assert.Equal(60f, kart.power, 2);
            host.RunFrames(50);
            Assert.Equal(60f, kart.power);
            // Full throttle drives the rear pair only and lowers the centre of mass.
            Assert.Equal(kart.power, kart.Rleft.MotorTorque);
            Assert.Equal(0f, kart.Fleft.MotorTorque);
            Assert.Equal(new Vector3(0f, -2f, 0f), kart.Object.GetComponent<RigidBody>()!.CenterOfMass);

            host.Release(Key.UpArrow);
            // These 8 s are longer than the climb to 60 took, which leaves time to reach exactly
            // 0. The brakes and the centre of mass then return to their idle values.
            host.RunFrames(400);
            Assert.Equal(0f, kart.power);
            Assert.Equal(10f, kart.Rleft.BrakeTorque);
            Assert.Equal(Vector3.Zero, kart.Object.GetComponent<RigidBody>()!.CenterOfMass);
        }
    }

    [Fact]
    public void Steering_turns_the_front_wheels_only_while_they_roll_forward()
    {
        var (host, kart, _) = LoadKart();
        using (host)
        {
            // Backwards: reverse torque on the rear pair; steering builds its gain but leaves the wheels straight.
            host.Hold(Key.DownArrow);
            host.RunUntil(() => kart.speed < -1f, 300, "the kart to roll backwards");
            Assert.True(kart.Rleft!.MotorTorque < 0f);
            // The torque is the axis times the power: the power stays positive in reverse and the
            // axis gives the sign.
            Assert.Equal(host.World.Input.GetAxis("Vertical") * kart.power, kart.Rleft.MotorTorque);
            host.Hold(Key.RightArrow);
            host.RunFrames(20);
            Assert.True(kart.speed < 0f);
            // The gain grows by 15 a second: 20 frames are 0.4 s, and 0.4 x 15 = 6.
            Assert.Equal(6f, kart.steerPower, 3);
            Assert.Equal(0f, kart.Fleft!.SteerAngle);
            Assert.Equal(0f, kart.Fright!.SteerAngle);

            // Forwards: the angle is the steering input times the gain, which keeps growing.
            host.Release(Key.DownArrow);
            host.Hold(Key.UpArrow);
            host.RunUntil(() => kart.speed > 1f, 600, "the kart to roll forwards");
            // One more frame, so that the angle comes from a tick that began with the kart already
            // rolling forward.
            host.RunFrame();
            float h = host.World.Input.GetAxis("Horizontal");
            // The gain kept growing through the change of direction because the steering key
            // stayed down.
            Assert.True(kart.steerPower > 6f);
            Assert.Equal(h * kart.steerPower, kart.Fleft.SteerAngle, 3);
            Assert.Equal(kart.Fleft.SteerAngle, kart.Fright.SteerAngle);

            // Letting go resets the gain; at speed the same tick straightens the wheels.
            host.Release(Key.RightArrow);
            // The axis eases back instead of dropping to 0 at once, so the test waits for it and
            // then gives the kart a frame to act on it.
            host.RunUntil(() => host.World.Input.GetAxis("Horizontal") == 0f, 60, "the steering axis to come back to 0");
            host.RunFrame();
            Assert.True(kart.speed > 0f);
            Assert.Equal(0f, kart.steerPower);
            Assert.Equal(0f, kart.Fleft.SteerAngle);
        }
    }

    [Fact]
    public void A_velocity_above_seventy_is_cut_to_seventy_in_the_next_physics_tick()
    {
        var (host, kart, body) = LoadKart();
        using (host)
        {
            // The probe is added after the scene's kart and must tick after it; otherwise it would
            // read the uncut 90.
            var probe = host.World.CreateObject("Probe").AddComponent<AfterKartProbe>();
            probe.Body = body;
            host.RunFrames(10);
            // A slanted direction shows that the cut scales the whole vector and does not clamp
            // each axis.
            var direction = Vector3.Normalize(new Vector3(0.3f, 0.1f, 1f));
            body.Velocity = direction * 90f;
            host.RunFrame();
            // The limit is checked on the probe's reading, since the world step that follows may
            // change the velocity again. After that step only the direction is compared, with some
            // slack.
            Assert.Equal(70f, probe.Speed, 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), direction) > 0.99f);
        }
    }

    [Fact]
    public void Escape_restarts_at_the_start_pose_after_Space_has_set_the_kart_upright()
    {
        var (host, kart, body) = LoadKart();
        using (host)
        {
            // A start facing east: Space alone turns the kart to world north, Escape puts the start pose back.
            kart.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
            host.Hold(Key.UpArrow);
            host.RunFrames(150);
            Assert.Equal(new Vector3(0f, 90f, 0f), kart.startRotation);
            var start = kart.startPosition;
            Assert.True(Vector3.Distance(start, kart.Transform.Position) > 2f);

            host.Tap(Key.Space);
            host.RunFrame();
            Assert.True(Quaternion.Dot(Quaternion.Identity, kart.Transform.Rotation) > 0.9999f);
            Assert.True(Vector3.Distance(start, kart.Transform.Position) > 2f);
            Assert.False(body.FreezeRotation);

            host.RunFrames(10);
            // With both keys in one frame, the start pose must win over the upright pose that
            // Space sets.
            host.Tap(Key.Space);
            host.Tap(Key.Escape);
            host.RunFrame();
            Assert.Equal(start, kart.Transform.Position);
            Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.Euler(0f, 90f, 0f), kart.Transform.Rotation)) > 0.9999f);
        }
    }

    [Fact]
    public void The_gate_at_the_end_of_the_track_loads_the_impacts_viewer()
    {
        var (host, kart, body) = LoadKart();
        using (host)
        {
            host.RunFrame();
            Assert.Equal("impacts", host.World.Find("Gate")!.GetComponent<LevelJump>()!.levelName);
            // The kart faces -Z and is given speed the same way, so it coasts to the gate without
            // input. At 6 m/s the 120 frames (2.4 s) allow about 14 m.
            kart.Transform.SetPositionAndRotation(new Vector3(30f, 0.6f, -24f), MathUtil.Euler(0f, 180f, 0f));
            body.Velocity = new Vector3(0f, 0f, -6f);
            host.RunUntil(() => host.World.SceneName == "impacts", 120, "the impacts scene to load");
        }
    }

    [Fact]
    public void The_kart_scene_runs_ten_seconds_of_driving_without_an_error()
    {
        var (host, kart, _) = LoadKart();
        using (host)
        {
            // The stages add up to 600 frames and mix arrow and letter keys, with a single frame
            // each for Space and Escape.
            var script = new (int Frames, Key[] Keys)[]
            {
                (150, new[] { Key.UpArrow }),
                (60, new[] { Key.UpArrow, Key.RightArrow }),
                (60, new[] { Key.W }),
                (40, new[] { Key.W, Key.A }),
                (60, new[] { Key.S }),
                (1, new[] { Key.Space }),
                (100, new[] { Key.UpArrow, Key.D }),
                (1, new[] { Key.Escape }),
                (128, Array.Empty<Key>()),
            };
            foreach (var (frames, keys) in script)
            {
                foreach (var k in keys) host.Hold(k);
                host.RunFrames(frames);
                foreach (var k in keys) host.Release(k);
            }
            Assert.Equal(600, host.Frames);
            // The route must stay clear of the gate, which would have loaded the impacts scene.
            Assert.Equal("kart", host.World.SceneName);
            Assert.Equal(0, host.World.Guard.FailureCount);
            Assert.Equal(0, host.World.Log.ErrorCount);
            Assert.True(kart.Transform.Up.Y > 0.9f);
            var labels = host.World.Gui.Commands.ToArray().Select(c => c.Text).ToArray();
            Assert.Equal(new[] { "Arrow key to move", "Esc to restart", "Space to reset", "It's an example, you must implement your own physic" }, labels);
            Assert.All(host.World.Gui.Commands.ToArray(), c => Assert.Equal(Color.Red, c.TextColor));
        }
    }

    // ----- the follow camera, on a bare target -----

    private sealed class CameraRig : IDisposable
    {
        public readonly HeadlessHost Host = NewHost();
        public readonly SceneObject Target;
        public readonly RigidBody Body;
        public readonly CarCamera Follow;
        public readonly Camera Camera;

        /// <summary>
        /// Without gravity the target keeps its starting velocity along +Z. The fields are set
        /// before any frame runs, so the camera has its target from the first one.
        /// </summary>
        public CameraRig(LayerMask ignoreLayers, float speed)
        {
            var world = Host.World;
            world.Physics.Gravity = Vector3.Zero;
            Target = world.CreateObject("Target");
            Body = Target.AddComponent<RigidBody>();
            Body.Velocity = new Vector3(0f, 0f, speed);
            var cam = world.CreateObject("Camera");
            Camera = cam.AddComponent<Camera>();
            Follow = cam.AddComponent<CarCamera>();
            Follow.target = Target.Transform;
            Follow.ignoreLayers = ignoreLayers;
        }

        /// <summary>
        /// The point the camera is placed around: the target raised by the camera's height. It
        /// moves with the target, so compare it with the camera position of the same frame.
        /// </summary>
        public Vector3 LookAt => Target.Transform.Position + new Vector3(0f, Follow.height, 0f);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The factor is speed / 70, held at 1. It takes the view from 55 to 72 degrees and the
    /// distance from 7.5 to 6.5: at 35 the factor is 0.5, giving 55 + 8.5 = 63.5 and 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 55f, 7.5f)]     // at rest before any travel: behind the way the target faces
    [InlineData(35f, 63.5f, 7f)]
    [InlineData(70f, 72f, 6.5f)]
    [InlineData(140f, 72f, 6.5f)]   // the speed factor stops at 70
    public void The_camera_widens_its_view_and_closes_in_with_speed(float speed, float fov, float distance)
    {
        // -1 ignores every layer, which keeps the wall test out of these numbers.
        using var rig = new CameraRig(ignoreLayers: -1, speed);
        rig.Host.RunFrames(3);
        Assert.Equal(fov, rig.Camera.FieldOfView, 3);
        var offset = rig.LookAt - rig.Follow.Transform.Position;
        Assert.Equal(0f, offset.Y, 4);
        Assert.Equal(0f, offset.X, 4);
        Assert.Equal(distance, offset.Z, 3);
        if (speed > 0f) Assert.True(Vector3.Dot(rig.Follow.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void At_rest_the_camera_holds_still_behind_the_kart_whatever_the_solver_noise()
    {
        // The sample's kart rolls forward a little and stops; its body's velocity then is noise of about 1e-9 m/s
        // pointing anywhere, which must not swing the camera about.
        var (host, kart, body) = LoadKart();
        using (host)
        {
            var camera = host.World.FindFirst<CarCamera>()!;
            host.RunFrames(100);
            var last = camera.Transform.Position;
            float worst = 0f;
            for (int i = 0; i < 500; i++)
            {
                host.RunFrame();
                // Keeps the largest single-frame move, since an average would hide one swing.
                worst = MathF.Max(worst, Vector3.Distance(camera.Transform.Position, last));
                last = camera.Transform.Position;
            }
            // Makes sure the body really was below the trail threshold, or the test would prove
            // nothing about rest.
            Assert.True(body.Velocity.Length() < CarCamera.MinTrailSpeed);
            Assert.True(worst < 0.05f, $"the camera jumped {worst} m in one step");
            var behind = kart.Transform.Position - camera.Transform.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(behind.X, 0f, behind.Z)), kart.Transform.Forward) > 0.95f);
        }
    }

    /// <summary>
    /// The argument is a bit mask of layers to ignore: bit 5 is the wall's, and -1 has all bits
    /// set.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, true)]        // the kart's own layer is ignored: the wall is seen
    [InlineData(1 << 5, false)]       // the wall's layer is ignored
    [InlineData(-1, false)]           // every layer ignored: no wall test at all
    public void The_wall_test_stops_the_camera_at_a_wall_on_a_layer_it_does_not_ignore(int ignoreLayers, bool stops)
    {
        using var rig = new CameraRig(ignoreLayers, speed: 10f);
        var wall = rig.Host.World.CreateObject("Wall");
        wall.Layer = 5;
        // The wall is 0.5 thick and centred on z = -3, so its face towards the target is at -2.75.
        // Without the wall the camera would stand near -6.8, beyond it.
        wall.Transform.Position = new Vector3(0f, 1f, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 4f, 0.5f);
        rig.Host.RunFrames(3);
        float z = rig.Follow.Transform.Position.Z;
        if (stops)
        {
            Assert.Equal(-2.75f, z, 3);
            Assert.Same(wall, rig.Follow.hit.Object);
        }
        else
        {
            // With no hit the distance is the one for speed 10: the factor is 10 / 70, which puts
            // the camera about 7.36 behind the look-at point.
            Assert.Equal(rig.LookAt.Z - MathUtil.LerpUnclamped(7.5f, 6.5f, 10f / 70f), z, 3);
            Assert.Null(rig.Follow.hit.Collider);
        }
    }

    // ----- the spawner -----

    [Theory]
    [InlineData(0f, false)]       // exactly at the height: left alone
    [InlineData(-0.001f, true)]   // just below it: put back
    public void The_spawner_puts_its_object_back_only_below_its_height(float y, bool putBack)
    {
        using var host = NewHost();
        var thing = host.World.CreateObject("Thing");
        var spawner = thing.AddComponent<Spawner>();
        spawner.startPosition = new Vector3(1f, 5f, 2f);
        spawner.underY = 0f;
        // The first frame places the object at startPosition, so both fields are set before it.
        host.RunFrame();
        Assert.Equal(spawner.startPosition, thing.Transform.Position);

        var below = new Vector3(4f, y, 4f);
        thing.Transform.Position = below;
        host.RunFrame();
        Assert.Equal(putBack ? spawner.startPosition : below, thing.Transform.Position);
    }

    [Fact]
    public void A_falling_body_is_put_back_with_the_velocity_it_had()
    {
        using var host = NewHost();
        host.World.Physics.Gravity = Vector3.Zero;
        var thing = host.World.CreateObject("Thing");
        var body = thing.AddComponent<RigidBody>();
        var spawner = thing.AddComponent<Spawner>();
        spawner.startPosition = new Vector3(0f, 3f, 0f);
        spawner.underY = -5f;
        body.Velocity = new Vector3(0f, -20f, 0f);
        // The body falls 0.4 m a frame from y = 3, so after the first frame only a reset can bring
        // it back above 2.9; the frame count rules out the starting position. The 8 m down to -5
        // take about 20 frames.
        host.RunUntil(() => thing.Transform.Position.Y > 2.9f && host.Frames > 10, 100, "the fallen thing to be put back at its start");
        Assert.Equal(spawner.startPosition, thing.Transform.Position);
        // The spawner changes the position only, so the fall goes on at the same speed.
        Assert.Equal(-20f, body.Velocity.Y, 3);
    }
}
