using System.Collections;

namespace Glasshide.Engine.Core;

/// <summary>A wait of some seconds of game time, yielded by a routine. Keep one and yield it again to wait without allocating.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

/// <summary>Yielded by a routine to be resumed at the end of the current frame, after drawing.</summary>
public sealed class WaitForFrameEnd
{
    public static readonly WaitForFrameEnd Instance = new();

    private WaitForFrameEnd() { }
}

/// <summary>
/// A running routine: a behaviour's enumerator that the engine resumes once per frame, after a wait in game
/// seconds, or at the end of the frame. Yield another <see cref="Routine"/> to wait until it has finished.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Other }

    internal Routine(Behaviour owner, IEnumerator body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    /// <summary>The method or description the routine was started from, for log lines.</summary>
    public string Name { get; }

    /// <summary>True until the routine finishes, is stopped, or its object is deactivated.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Wait { get; set; }

    internal double WakeAt { get; set; }

    internal Routine? WaitingFor { get; set; }

    internal long LastStepFrame { get; set; }
}

/// <summary>Starts and resumes routines. Several run at once; each is resumed in the order it was started.</summary>
public sealed class Routines
{
    private const double Slack = 1e-6;

    private readonly World world;
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();
    private bool anyFinished;

    internal Routines(World world) => this.world = world;

    public int Count => running.Count;

    internal Routine? Start(Behaviour owner, IEnumerator body, string name)
    {
        if (!CanStart(owner, name)) return null;
        return Begin(owner, body, name);
    }

    internal Routine? Start(Behaviour owner, string method, object? argument)
    {
        if (!CanStart(owner, method)) return null;
        var bound = BoundMethod.FindRoutine(owner.GetType(), method, argument != null)
            ?? (argument == null ? null : BoundMethod.FindRoutine(owner.GetType(), method, false));
        if (bound == null)
        {
            world.Log.Error($"Routine '{method}' asked by {owner.GetType().Name} on {owner.Object.Path}: '{owner.GetType().Name}' has no public routine method '{method}' taking {(argument == null ? "no argument" : "one argument")}.");
            return null;
        }
        IEnumerator? body;
        try
        {
            body = bound.InvokeRoutine(owner, argument);
        }
        catch (Exception e)
        {
            world.Guard.Report(owner, method, e);
            return null;
        }
        return body == null ? null : Begin(owner, body, method);
    }

    private bool CanStart(Behaviour owner, string name)
    {
        if (owner.IsDestroyed) return false;
        if (owner.Object.ActiveInHierarchy) return true;
        world.Log.Error($"Routine '{name}' of {owner.GetType().Name} on {owner.Object.Path} not started: the object is inactive.");
        return false;
    }

    private Routine Begin(Behaviour owner, IEnumerator body, string name)
    {
        var r = new Routine(owner, body, name);
        running.Add(r);
        owner.RoutineCount++;
        Step(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r == null || !r.IsRunning) return;
        Finish(r);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (var r in running)
        {
            if (r.IsRunning && r.Owner == owner) Finish(r);
        }
    }

    /// <summary>Stops the routines of every behaviour on <paramref name="obj"/> (it was deactivated).</summary>
    internal void StopFor(SceneObject obj)
    {
        bool any = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count && !any; i++) any = comps[i] is Behaviour { RoutineCount: > 0 };
        if (!any) return;
        foreach (var r in running)
        {
            if (r.IsRunning && r.Owner.Object == obj) Finish(r);
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Owner.RoutineCount--;
        anyFinished = true;
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = world.Clock.Frame;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            world.Guard.Report(r.Owner, r.Name, e);
            more = false;
        }
        if (!r.IsRunning) return;
        if (!more)
        {
            Finish(r);
            return;
        }
        switch (r.Body.Current)
        {
            case null:
                r.Wait = Routine.WaitKind.NextFrame;
                break;
            case WaitSeconds w:
                r.Wait = Routine.WaitKind.Seconds;
                r.WakeAt = world.Clock.GameTime + Math.Max(0f, w.Seconds);
                break;
            case WaitForFrameEnd:
                r.Wait = Routine.WaitKind.EndOfFrame;
                break;
            case Routine other:
                r.Wait = Routine.WaitKind.Other;
                r.WaitingFor = other;
                break;
            default:
                r.Wait = Routine.WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Resumes every routine whose wait is over (not those stepped earlier in this frame).</summary>
    internal void ResumeDue()
    {
        long frame = world.Clock.Frame;
        double now = world.Clock.GameTime + Slack;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.LastStepFrame >= frame) continue;
            switch (r.Wait)
            {
                case Routine.WaitKind.NextFrame:
                    Step(r);
                    break;
                case Routine.WaitKind.Seconds:
                    if (now >= r.WakeAt) Step(r);
                    break;
                case Routine.WaitKind.Other:
                    if (r.WaitingFor is not { IsRunning: true }) Step(r);
                    break;
            }
        }
        Compact();
    }

    /// <summary>Resumes the routines that waited for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var r in running)
        {
            if (r.IsRunning && r.Wait == Routine.WaitKind.EndOfFrame) endOfFrame.Add(r);
        }
        foreach (var r in endOfFrame)
        {
            if (r.IsRunning) Step(r);
        }
        endOfFrame.Clear();
        Compact();
    }

    private void Compact()
    {
        if (!anyFinished) return;
        anyFinished = false;
        running.RemoveAll(static r => !r.IsRunning);
    }
}
