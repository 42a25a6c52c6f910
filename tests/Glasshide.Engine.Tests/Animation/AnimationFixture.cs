using System.Numerics;
using Glasshide.Engine.Animation;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Tests.Animation;

/// <summary>Records the animation events that reach it, in order.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<string> Calls = new();

    public string? SwitchTo;

    public void Mark(string what) => Calls.Add(what);

    public void Count(int n) => Calls.Add("int " + n);

    public void Amount(float f) => Calls.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Flag(bool b) => Calls.Add("bool " + b);

    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>Moves the controller on to <see cref="SwitchTo"/> from inside an event.</summary>
    public void Switch()
    {
        Calls.Add("switch");
        GetComponent<AnimationController>()!.Play(SwitchTo!);
    }
}

/// <summary>Calls Play with the same state every frame, as game behaviours do.</summary>
public sealed class PlaysEveryFrame : Behaviour
{
    public string State = "";

    protected internal override void OnTick() => GetComponent<AnimationController>()?.Play(State);
}

/// <summary>Plays a state from its enable call, which may run before the controller's own activation.</summary>
public sealed class PlaysOnEnable : Behaviour
{
    public string State = "";

    protected internal override void OnEnable() => GetComponent<AnimationController>()?.Play(State);
}

/// <summary>A headless world with one object "Rig" that has a child "Arm", a recorder and a controller.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public AnimationFixture(double step = 1.0 / 60.0)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 1 }, step);
        Rig = Host.World.CreateObject("Rig");
        Arm = Host.World.CreateObject("Arm", Rig.Transform);
        Recorder = Rig.AddComponent<EventRecorder>();
        Controller = Rig.AddComponent<AnimationController>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject Rig { get; }

    public SceneObject Arm { get; }

    public EventRecorder Recorder { get; }

    public AnimationController Controller { get; }

    public float ArmX => Arm.Transform.LocalPosition.X;

    /// <summary>A clip moving Arm along x: linearly through the given (time, x) keys.</summary>
    public static AnimationClip ArmTrack(float length, bool loop, params (float Time, float X)[] keys)
    {
        var clip = new AnimationClip(length, loop);
        var track = clip.AddTrack("Arm", TrackProperty.Position);
        foreach (var (t, x) in keys) track.AddKey(t, new Vector3(x, 0, 0));
        return clip;
    }

    /// <summary>A pose: Arm held at x.</summary>
    public static AnimationClip Hold(float x) => ArmTrack(1f, true, (0f, x));

    public void Dispose() => Host.Dispose();
}
