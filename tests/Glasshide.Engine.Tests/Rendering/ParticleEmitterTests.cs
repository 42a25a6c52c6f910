/*
 * Checks the life of particles: seeded emission, bursts, expiry, the pool limit, pausing,
 * restarting and control of child layers. Most tests get a host and emitter from Make, step the
 * host by whole frames of 0.02 s and then count what is alive. The counts rest on that step, so
 * changing it means working out the frame numbers again.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// Returns a running host that the caller must dispose.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Make(ulong seed, Action<ParticleEmitter> setup)
    {
        // A step of 1/50 s keeps every time below on whole frames.
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, step: 0.02);
        var o = host.World.CreateObject("Fx");
        // Kept inactive while setup runs, so that the emitter is first activated with its final
        // settings and not with the defaults.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return (host, e);
    }

    /// <summary>
    /// Copies the positions out, so a result taken earlier can be compared with the state after
    /// more frames.
    /// </summary>
    private static Vector3[] Positions(ParticleEmitter e) => e.Alive.ToArray().Select(p => p.Position).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        static void Smoke(ParticleEmitter e)
        {
            e.Rate = 30;
            e.LifetimeMin = 0.5f;
            e.LifetimeMax = 1.5f;
            e.SpeedMin = 1;
            e.SpeedMax = 3;
            e.Shape = EmitShape.Sphere;
            e.Radius = 0.5f;
        }
        var (h1, a) = Make(9, Smoke);
        var (h2, b) = Make(9, Smoke);
        var (h3, c) = Make(10, Smoke);
        using (h1)
        using (h2)
        using (h3)
        {
            // 40 frames are 0.8 s, longer than the shortest lifetime, so expiry can play a part in
            // the comparison as well.
            h1.RunFrames(40);
            h2.RunFrames(40);
            h3.RunFrames(40);
            Assert.Equal(a.AliveCount, b.AliveCount);
            Assert.Equal(Positions(a), Positions(b));
            Assert.NotEqual(Positions(a), Positions(c));
        }
    }

    [Fact]
    public void Bursts_fire_once_a_cycle_particles_expire_and_the_pool_caps_them()
    {
        var (host, e) = Make(1, e =>
        {
            // With no steady rate, the counts below come from the bursts alone. A lifetime of 0.3
            // s is shorter than the 0.5 s between bursts, so one is gone before the next fires.
            e.Rate = 0;
            e.Duration = 1f;
            e.Bursts = new() { new ParticleBurst { Time = 0, Count = 8 }, new ParticleBurst { Time = 0.5f, Count = 4 } };
            e.LifetimeMin = e.LifetimeMax = 0.3f;
            e.MaxParticles = 10;
        });
        using (host)
        {
            host.RunFrames(1); // t = 0.02: the burst at 0 went off
            Assert.Equal(8, e.AliveCount);
            host.RunFrames(15); // t = 0.32: those lived 0.3 s
            Assert.Equal(0, e.AliveCount);
            host.RunFrames(10); // t = 0.52: the burst at 0.5
            Assert.Equal(4, e.AliveCount);
            host.RunFrames(25); // t = 1.02: the next cycle's burst at 0
            Assert.Equal(8, e.AliveCount);
            // 8 alive plus 5 asked for would make 13; the three that do not fit are dropped
            // without an error.
            e.Emit(5); // only two places left in the pool of 10
            Assert.Equal(10, e.AliveCount);
        }
    }

    [Fact]
    public void Stop_ends_emission_but_not_the_particles_out_and_a_pause_freezes_them()
    {
        var (host, e) = Make(1, e =>
        {
            e.Rate = 50;
            e.LifetimeMin = e.LifetimeMax = 1f;
            e.GravityScale = 1;
        });
        using (host)
        {
            // 0.2 s at 50 a second gives roughly ten particles to follow.
            host.RunFrames(10);
            Assert.True(e.IsPlaying);
            e.Stop();
            int out1 = e.AliveCount;
            Assert.True(out1 > 0);
            // At scale 0 the frames still run but game time stands still, so the positions must
            // match exactly.
            host.World.Clock.Scale = 0;
            var frozen = Positions(e);
            host.RunFrames(30);
            Assert.Equal(frozen, Positions(e));
            host.World.Clock.Scale = 1;
            // The oldest particle has now lived at most 0.4 s of its 1 s, the paused frames not
            // counted.
            host.RunFrames(10);
            Assert.Equal(out1, e.AliveCount); // no new ones, none old enough to die yet
            Assert.All(e.Alive.ToArray(), p => Assert.True(p.Velocity.Y < 0, "gravity pulls down"));
            // Unpaused time reaches 65 frames, or 1.3 s; the last particle came out by 0.2 s and
            // so is gone by 1.2 s.
            host.RunFrames(45);
            Assert.Equal(0, e.AliveCount);
            Assert.False(e.IsPlaying);
        }
    }

    [Fact]
    public void A_one_shot_stops_playing_after_its_cycle_and_Play_starts_it_again()
    {
        var (host, e) = Make(1, e =>
        {
            e.Looping = false;
            e.Duration = 0.2f;
            e.Rate = 0;
            e.Bursts = new() { new ParticleBurst { Time = 0, Count = 3 } };
            e.LifetimeMin = e.LifetimeMax = 2f;
        });
        using (host)
        {
            // 0.4 s is twice the cycle, yet the particles live 2 s, so playing has ended while all
            // three remain.
            host.RunFrames(20);
            Assert.False(e.IsPlaying);
            Assert.Equal(3, e.AliveCount);
            e.Play();
            host.RunFrames(1);
            Assert.True(e.IsPlaying);
            // Play keeps the three old particles and fires the burst at 0 again, making six.
            Assert.Equal(6, e.AliveCount);
        }
    }

    [Theory]
    [InlineData(false, 4, false)]
    [InlineData(true, 3, true)]
    public void A_finished_one_shot_shown_again_bursts_anew_only_when_it_restarts_on_activation(bool restart, int alive, bool playing)
    {
        // Without a restart the 3 + 1 particles of the finished cycle remain and nothing plays.
        // With one they are dropped, and a single frame brings only the burst of 3, since the
        // burst at 0.1 s is not yet due.
        var (host, e) = Make(1, e =>
        {
            e.Looping = false;
            e.Duration = 0.2f;
            e.Rate = 0;
            e.Bursts = new() { new ParticleBurst { Time = 0, Count = 3 }, new ParticleBurst { Time = 0.1f, Count = 1 } };
            e.LifetimeMin = e.LifetimeMax = 2f;
            e.RestartOnActivate = restart;
        });
        using (host)
        {
            host.RunFrames(20); // both bursts out, the cycle over
            Assert.Equal(4, e.AliveCount);
            e.Object.SetActive(false);
            e.Object.SetActive(true);
            host.RunFrames(1);
            // A restart drops the old particles and fires the burst at 0 again; without one the old puff just shows again.
            Assert.Equal(alive, e.AliveCount);
            Assert.Equal(playing, e.IsPlaying);
        }
    }

    [Fact]
    public void A_cone_sends_particles_along_the_object_forward_axis()
    {
        var (host, e) = Make(1, e =>
        {
            e.Rate = 100;
            e.ConeAngle = 10;
            e.SpeedMin = e.SpeedMax = 2;
            // Holds emission back until the object has been turned; otherwise early particles
            // could leave along the old direction.
            e.PlayOnStart = false;
        });
        using (host)
        {
            // Pitch −90 points forward straight up.
            e.Transform.EulerAngles = new Vector3(-90, 0, 0);
            e.Play();
            host.RunFrames(5);
            Assert.True(e.AliveCount > 0);
            float cos10 = MathF.Cos(10 * MathUtil.Deg2Rad);
            // The Y of a unit vector is the cosine of its angle to straight up, so this admits at
            // most 10° from the axis; the small slack covers rounding.
            Assert.All(e.Alive.ToArray(), p => Assert.True(Vector3.Normalize(p.Velocity).Y >= cos10 - 1e-4f));
        }
    }

    [Fact]
    public void Play_and_stop_reach_the_layers_on_child_objects_unless_told_not_to()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, step: 0.02);
        var root = host.World.CreateObject("Fx");
        var layer = host.World.CreateObject("Layer", root.Transform);
        var deeper = host.World.CreateObject("Deeper", layer.Transform);
        // The three objects form a chain, so reaching the last one proves that calls pass below
        // direct children.
        var emitters = new[] { root, layer, deeper }.Select(o =>
        {
            var e = o.AddComponent<ParticleEmitter>();
            e.PlayOnStart = false;
            return e;
        }).ToArray();

        emitters[0].Play();
        // No frame has run yet: the state changes within the call itself.
        Assert.All(emitters, e => Assert.True(e.IsPlaying));
        emitters[0].Stop(withChildren: false);
        Assert.Equal(new[] { false, true, true }, emitters.Select(e => e.IsPlaying));
        emitters[0].Stop();
        Assert.All(emitters, e => Assert.False(e.IsPlaying));
        // Started from the middle, play spreads downward only and leaves the parent stopped.
        emitters[1].Play();
        Assert.Equal(new[] { false, true, true }, emitters.Select(e => e.IsPlaying));
    }
}
