using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitShape
{
    /// <summary>From the object's position, along the cone below with no spread in position.</summary>
    Point,
    /// <summary>Along the object's forward axis, spread by <see cref="ParticleEmitter.ConeAngle"/>, from a disc of <see cref="ParticleEmitter.Radius"/>.</summary>
    Cone,
    /// <summary>Outward in every direction from a ball of <see cref="ParticleEmitter.Radius"/>.</summary>
    Sphere,
    /// <summary>Outward over the forward half of a ball.</summary>
    Hemisphere,
}

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Covering by their alpha: smoke, dust, chips, shards.</summary>
    Alpha,
    /// <summary>Adding light: flashes, sparks, flames.</summary>
    Additive,
}

/// <summary>A number of particles let out at once, <see cref="Time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
}

/// <summary>One particle of an emitter's pool.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;
}

/// <summary>
/// Lets out short-lived textured billboards from its object: smoke, dust, sparks, flames, splashes, shards.
/// Simulated on the CPU from a fixed pool (nothing is allocated while it runs), advanced once a frame by the
/// scaled step, so a paused game freezes its particles. Draws with the scene's fog, unlit.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] pool = Array.Empty<Particle>();
    private GameRandom? random;
    private float cycleTime;
    private float previousTime;
    private float emitCarry;
    private bool started;

    // ----- emission -----

    /// <summary>Starts playing the first time the object is live.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>
    /// Plays from a fresh cycle, with nothing left over, every time the object is live again after the first:
    /// a pooled puff that is hidden and shown again bursts anew each time.
    /// </summary>
    public bool RestartOnActivate { get; set; }

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>Size of the pool: no more particles than this live at once.</summary>
    public int MaxParticles { get; set; } = 100;

    /// <summary>Seed of this emitter's own random draws (0: one drawn from the world's generator).</summary>
    public int Seed { get; set; }

    // ----- a new particle -----

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 1f;

    public float SizeMin { get; set; } = 0.3f;

    public float SizeMax { get; set; } = 0.3f;

    /// <summary>Largest spin in degrees per second, either way.</summary>
    public float SpinMax { get; set; }

    /// <summary>Starts each particle at a random turn.</summary>
    public bool RandomRotation { get; set; } = true;

    public EmitShape Shape { get; set; } = EmitShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc or ball particles start from.</summary>
    public float Radius { get; set; }

    // ----- over a particle's life -----

    /// <summary>Colours from birth to death, evenly spaced (tints the texture; alpha fades it).</summary>
    public List<Color> Colors { get; set; } = new() { Color.White, Color.White.WithAlpha(0) };

    /// <summary>Size factors from birth to death, evenly spaced.</summary>
    public List<float> Sizes { get; set; } = new() { 1f };

    /// <summary>Share of the world's gravity (9.81 down) that pulls particles.</summary>
    public float GravityScale { get; set; }

    /// <summary>Share of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    /// <summary>Stretches particles along their motion by this many seconds of travel (streaks for sparks); 0 keeps them square.</summary>
    public float Stretch { get; set; }

    // ----- look -----

    /// <summary>The particle texture (a sprite sheet plays its frames over each life); null: a soft round puff.</summary>
    public Texture? Texture { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Particles stay where they were let out when the object moves (false: they move with it).</summary>
    public bool WorldSpace { get; set; } = true;

    // ----- state -----

    /// <summary>True while emitting: from <see cref="Play"/> until <see cref="Stop"/> or the end of a one-shot cycle.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int AliveCount { get; private set; }

    internal ReadOnlySpan<Particle> Alive => pool.AsSpan(0, AliveCount);

    /// <summary>
    /// Starts emitting from the beginning of a cycle (bursts at 0 s go off in the next frame step). An effect made of
    /// layers keeps them on child objects: with <paramref name="withChildren"/> they all start together.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        cycleTime = 0;
        previousTime = -1e-6f;
        emitCarry = 0;
        if (withChildren) ForEachChildEmitter(Transform, play: true);
    }

    /// <summary>Stops emitting (with the emitters on child objects, by default); particles already out live on to the end of their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (withChildren) ForEachChildEmitter(Transform, play: false);
    }

    private static void ForEachChildEmitter(Transform parent, bool play)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var comps = child.Object.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not ParticleEmitter e) continue;
                if (play) e.Play(withChildren: false);
                else e.Stop(withChildren: false);
            }
            ForEachChildEmitter(child, play);
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => AliveCount = 0;

    /// <summary>Lets out <paramref name="count"/> particles now, as far as the pool has room, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && AliveCount < pool.Length; i++) Spawn();
    }

    /// <summary>Emission and motion for one frame step (scaled game time).</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0) return;
        EnsurePool();
        if (IsPlaying) RunEmission(dt);
        var g = new Vector3(0, -9.81f * GravityScale * dt, 0);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < AliveCount;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--AliveCount];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        cycleTime += dt;
        while (true)
        {
            float end = MathF.Min(cycleTime, duration);
            FireBursts(previousTime, end);
            if (cycleTime < duration) break;
            if (!Looping)
            {
                IsPlaying = false;
                break;
            }
            cycleTime -= duration;
            previousTime = -1e-6f;
        }
        previousTime = cycleTime;
        if (!IsPlaying && !Looping) return;
        emitCarry += Rate * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        for (int i = 0; i < n && AliveCount < pool.Length; i++) Spawn();
    }

    private void FireBursts(float from, float to)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (burst.Time > from && burst.Time <= to)
            {
                for (int i = 0; i < burst.Count && AliveCount < pool.Length; i++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        var r = Random;
        Vector3 dir, offset;
        switch (Shape)
        {
            case EmitShape.Sphere:
                dir = RandomDirection(r);
                offset = dir * Radius * r.Value;
                break;
            case EmitShape.Hemisphere:
                dir = RandomDirection(r);
                if (dir.Z < 0) dir.Z = -dir.Z;
                offset = dir * Radius * r.Value;
                break;
            case EmitShape.Point:
                dir = ConeDirection(r, ConeAngle);
                offset = Vector3.Zero;
                break;
            default:
                {
                    dir = ConeDirection(r, ConeAngle);
                    float a = r.Range(0f, MathF.PI * 2), d = MathF.Sqrt(r.Value) * Radius;
                    offset = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0);
                    break;
                }
        }
        ref var p = ref pool[AliveCount++];
        float speed = r.Range(SpeedMin, SpeedMax);
        if (WorldSpace)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, r.Range(LifetimeMin, LifetimeMax));
        p.Size = r.Range(SizeMin, SizeMax);
        p.Rotation = RandomRotation ? r.Range(0f, 360f) : 0f;
        p.Spin = SpinMax != 0 ? r.Range(-SpinMax, SpinMax) : 0f;
    }

    /// <summary>A direction within <paramref name="halfAngle"/> degrees of +z, spread evenly over the cap.</summary>
    private static Vector3 ConeDirection(GameRandom r, float halfAngle)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float z = 1 - r.Value * (1 - cosMax);
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        float a = r.Range(0f, MathF.PI * 2);
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    private static Vector3 RandomDirection(GameRandom r) => ConeDirection(r, 180f);

    /// <summary>Colour at a share <paramref name="t"/> (0..1) of a particle's life.</summary>
    internal Color ColorAt(float t)
    {
        var c = Colors;
        if (c.Count == 0) return Color.White;
        if (c.Count == 1) return c[0];
        float x = Math.Clamp(t, 0f, 1f) * (c.Count - 1);
        int i = Math.Min((int)x, c.Count - 2);
        return Color.Lerp(c[i], c[i + 1], x - i);
    }

    /// <summary>Size factor at a share <paramref name="t"/> (0..1) of a particle's life.</summary>
    internal float SizeAt(float t)
    {
        var s = Sizes;
        if (s.Count == 0) return 1f;
        if (s.Count == 1) return s[0];
        float x = Math.Clamp(t, 0f, 1f) * (s.Count - 1);
        int i = Math.Min((int)x, s.Count - 2);
        return s[i] + (s[i + 1] - s[i]) * (x - i);
    }

    private GameRandom Random => random ??= new GameRandom(Seed != 0 ? (ulong)Seed : World.Rendering.NextEmitterSeed());

    private void EnsurePool()
    {
        int size = Math.Clamp(MaxParticles, 0, 100_000);
        if (pool.Length == size) return;
        var next = new Particle[size];
        int keep = Math.Min(AliveCount, size);
        Array.Copy(pool, next, keep);
        pool = next;
        AliveCount = keep;
    }

    internal override void OnActivated()
    {
        World.Rendering.Add(this);
        EnsurePool();
        _ = Random;
        if (!started)
        {
            started = true;
            if (PlayOnStart) Play();
        }
        else if (RestartOnActivate)
        {
            Clear();
            Play();
        }
    }

    internal override void OnDeactivated() => World.Rendering.Remove(this);

    internal override void OnPrepareDormant()
    {
        World.Rendering.ReserveEmitter();
        EnsurePool();
        _ = Random;
    }
}
