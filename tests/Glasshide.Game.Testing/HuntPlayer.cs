using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.Settings;
using Glasshide.Engine.UI;
using Glasshide.Game.Hunt;
using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Testing;

/// <summary>
/// Plays the real game scene headless the way a person at the keyboard would: buttons are clicked where they
/// are drawn, the aim is turned with the arrow keys (the synthetic drag) and Space fires.
/// </summary>
public sealed class HuntPlayer : IDisposable
{
    public HuntPlayer(ulong seed, ISettingsStore? settings = null, double step = 1.0 / 60.0, InputRecorder? recorder = null, string scene = "ss")
    {
        Log = new Log();
        Log.AddSink(Lines);
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = seed,
            Log = Log,
            Settings = settings ?? new MemorySettingsStore(),
            ComponentAssemblies = new[] { GameAssembly.Instance },
        }, step);
        if (recorder != null) Host.RecordTo(recorder);
        if (!Host.LoadScene(scene)) throw new InvalidOperationException($"scene '{scene}' did not load:\n" + string.Join("\n", Lines.Errors));
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Log Log { get; }

    public MemoryLogSink Lines { get; } = new();

    public score Score => score.instance!;

    public nv Hunter => nv.instance!;

    public tongthaquia Releaser => tongthaquia.instance!;

    public IEnumerable<tho> Animals => Enumerable.Range(0, Releaser.Transform.ChildCount)
        .Select(i => Releaser.Transform.GetChild(i).Object.GetComponent<tho>()!);

    public tho? AnimalOut => Animals.FirstOrDefault(a => a.Object.ActiveSelf);

    public T Get<T>(string path) where T : class =>
        World.Content.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>Presses and releases the pointer on the middle of a widget.</summary>
    public void Click(string path)
    {
        var w = Get<Widget>(path);
        // A widget shown in the last frame is laid out in the next one's input step: wait for it.
        if (w.Rect.Width <= 0) Host.RunFrame();
        Host.TouchAt(w.Rect.Center, 1);
        Host.RunFrame();
        Host.ClearTouches();
        Host.RunFrame();
    }

    /// <summary>Turns the hunter toward <paramref name="point"/> with the arrow keys, a frame at a time; true when aimed.</summary>
    public bool AimStep(Vector3 point, float tolerance = 0.35f)
    {
        var from = Hunter.Transform.Position + new Vector3(0, 0.5f, 0);
        var d = point - from;
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        float dy = yaw - Hunter.yaw, dp = pitch - Hunter.pitch;
        Set(Key.RightArrow, dy > tolerance);
        Set(Key.LeftArrow, dy < -tolerance);
        Set(Key.DownArrow, dp > tolerance);
        Set(Key.UpArrow, dp < -tolerance);
        Host.RunFrame();
        return MathF.Abs(dy) <= tolerance && MathF.Abs(dp) <= tolerance;
    }

    public void StopAiming()
    {
        foreach (var k in new[] { Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow }) Host.Release(k);
    }

    private void Set(Key k, bool held)
    {
        if (held) Host.Hold(k);
        else Host.Release(k);
    }

    /// <summary>Where the animal will be when a bullet fired now reaches it (it runs at its own speed toward its point).</summary>
    public Vector3 Lead(tho animal)
    {
        var centre = animal.Transform.Position + new Vector3(0, 0.55f, 0);
        bool running = animal.song && !animal.tron && animal.ban <= 0 && Hunter.maus > 0;
        if (!running) return centre;
        var goal = animal.diem[animal.soden].Position;
        var dir = MathUtil.SafeNormalize(new Vector3(goal.X - centre.X, 0, goal.Z - centre.Z));
        float t = Vector3.Distance(centre, Hunter.Transform.Position + new Vector3(0, 0.5f, 0)) / 25f;
        return centre + dir * animal.speed * t;
    }

    /// <summary>Aims at the animal that is out and fires until it is down; false if that did not happen in time.</summary>
    public bool ShootTheAnimalOut(int maxFrames = 60 * 60)
    {
        var target = AnimalOut;
        if (target == null) return false;
        for (int i = 0; i < maxFrames; i++)
        {
            if (!target.song || target.lanchet == 0) { StopAiming(); return true; }
            bool aimed = AimStep(Lead(target));
            if (aimed && Hunter.bt!.Interactable) Host.Tap(Key.Space);
        }
        StopAiming();
        return false;
    }

    /// <summary>Throws a stone of the pool at the middle of the pane from just outside it, as an animal's would arrive; true once it is on the glass.</summary>
    public bool StoneOnTheGlass()
    {
        var stone = ChildPool.FirstInactive(chuadan.instance!.Transform);
        if (stone == null) return false;
        stone.SetActive(true);
        stone.Transform.Position = new Vector3(0f, 0.75f, 4.4f);
        stone.Transform.LookAt(new Vector3(0f, 0.75f, 0f));
        var d = stone.GetComponent<dabay>()!;
        return Host.TryRunUntil(() => d.chamtuong, 60);
    }

    public void Dispose() => Host.Dispose();
}
