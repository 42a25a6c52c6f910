using System.Collections;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Core;

/// <summary>
/// A component with logic. The engine calls only the hooks a behaviour type overrides (found once per type):
/// <list type="bullet">
/// <item><see cref="OnCreate"/> the first time the object is live, then <see cref="OnEnable"/> each time it becomes live;</item>
/// <item><see cref="OnStart"/> once, before the first tick of the first frame in which the behaviour is live;</item>
/// <item><see cref="OnPhysicsTick"/> per fixed step, <see cref="OnTick"/> and <see cref="OnLateTick"/> per frame;</item>
/// <item><see cref="OnTriggerEntry"/> and <see cref="OnCollisionEntry"/> after a physics step;</item>
/// <item><see cref="OnGui"/> in the drawing phase, <see cref="OnQuit"/> when the application ends,
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> on the way out.</item>
/// </list>
/// A hook that throws ends there; the engine logs it once per place and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>How many routines of this behaviour are running (lets deactivation skip behaviours without any).</summary>
    internal int RoutineCount { get; set; }

    // ----- hooks -----

    /// <summary>Creation call: the first time the object is live (right after scene data has set the fields).</summary>
    internal protected virtual void OnCreate() { }

    /// <summary>Each time the behaviour becomes live.</summary>
    internal protected virtual void OnEnable() { }

    /// <summary>Each time the behaviour stops being live (deactivated, disabled, destroyed).</summary>
    internal protected virtual void OnDisable() { }

    /// <summary>Once, before the first tick of the first frame in which the behaviour is live.</summary>
    internal protected virtual void OnStart() { }

    /// <summary>Once per frame, after physics, in scene order.</summary>
    internal protected virtual void OnTick() { }

    /// <summary>Once per frame, after animation.</summary>
    internal protected virtual void OnLateTick() { }

    /// <summary>Once per fixed physics step of 0.02 s of game time, before the world steps.</summary>
    internal protected virtual void OnPhysicsTick() { }

    /// <summary>When a trigger volume and another collider begin to overlap; both sides receive the other collider.</summary>
    internal protected virtual void OnTriggerEntry(Collider other) { }

    /// <summary>When a solid contact begins.</summary>
    internal protected virtual void OnCollisionEntry(Collision collision) { }

    /// <summary>In the drawing phase; the immediate-mode GUI (<see cref="World.Gui"/>) is usable only here.</summary>
    internal protected virtual void OnGui() { }

    /// <summary>When the application is about to end.</summary>
    internal protected virtual void OnQuit() { }

    /// <summary>Once, when the behaviour or its object is destroyed (only if the creation call ran).</summary>
    internal protected virtual void OnDestroy() { }

    // ----- engine services, as seen from a behaviour -----

    protected Clock Time => World.Clock;

    protected Input.InputState Input => World.Input;

    protected GameRandom Random => World.Random;

    protected Log Log => World.Log;

    /// <summary>Calls the public method <paramref name="method"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string method, float delay) => World.TimedCalls.Schedule(this, method, delay, 0f, repeating: false);

    /// <summary>Calls <paramref name="method"/> after <paramref name="firstDelay"/> and then every <paramref name="period"/> seconds of game time, until the behaviour is destroyed.</summary>
    public void CallRepeating(string method, float firstDelay, float period) => World.TimedCalls.Schedule(this, method, firstDelay, period, repeating: true);

    /// <summary>Ends every timed call of this behaviour.</summary>
    public void CancelCalls() => World.TimedCalls.Cancel(this, null);

    /// <summary>Ends the timed calls of this behaviour to <paramref name="method"/>.</summary>
    public void CancelCalls(string method) => World.TimedCalls.Cancel(this, method);

    /// <summary>Starts a routine; its first step runs at once.</summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, nameof(StartRoutine));

    /// <summary>Starts the public routine method <paramref name="method"/> by name, with no argument.</summary>
    public Routine? StartRoutine(string method) => World.Routines.Start(this, method, null);

    /// <summary>Starts the public routine method <paramref name="method"/> by name with one argument.</summary>
    public Routine? StartRoutine(string method, object? argument) => World.Routines.Start(this, method, argument);

    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Removes an object from the scene at the end of this frame.</summary>
    protected void Destroy(SceneObject obj) => World.Destroy(obj);

    protected void Destroy(Component component) => World.Destroy(component);
}
