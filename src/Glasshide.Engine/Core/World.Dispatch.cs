using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Core;

// Trigger and collision entries handed from the physics step to the behaviours of the objects involved.
public sealed partial class World
{
    /// <summary>Dispatches a trigger entry to every live behaviour on <paramref name="target"/>.</summary>
    internal void SendTriggerEntry(SceneObject target, Collider other)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            if ((BehaviourHooks.For(b.GetType()) & HookSet.TriggerEntry) == 0) continue;
            try { b.OnTriggerEntry(other); }
            catch (Exception e) { Guard.Report(b, "trigger entry", e); }
            if (!target.ActiveInHierarchy) return;
        }
    }

    /// <summary>Dispatches a collision entry to every live behaviour on <paramref name="target"/>.</summary>
    internal void SendCollisionEntry(SceneObject target, Collision collision)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            if ((BehaviourHooks.For(b.GetType()) & HookSet.CollisionEntry) == 0) continue;
            try { b.OnCollisionEntry(collision); }
            catch (Exception e) { Guard.Report(b, "collision entry", e); }
            if (!target.ActiveInHierarchy) return;
        }
    }
}
