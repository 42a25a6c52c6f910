using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Core;

// Trigger and collision entries handed from the physics step to the behaviours of the objects involved.
public sealed partial class World
{
    /// <summary>Dispatches a trigger entry to every live behaviour on <paramref name="target"/>.</summary>
    internal void SendTriggerEntry(SceneObject target, Collider other) =>
        SendEntry(target, HookSet.TriggerEntry, "trigger entry", other, static (b, o) => b.OnTriggerEntry(o));

    /// <summary>Dispatches a collision entry to every live behaviour on <paramref name="target"/>.</summary>
    internal void SendCollisionEntry(SceneObject target, Collision collision) =>
        SendEntry(target, HookSet.CollisionEntry, "collision entry", collision, static (b, c) => b.OnCollisionEntry(c));

    /// <summary>
    /// Hands <paramref name="entry"/> to each started, enabled behaviour of <paramref name="target"/> that has the
    /// <paramref name="hook"/>, in component order, until one of them deactivates the target. A behaviour that throws is
    /// reported and the next one still gets the entry.
    /// </summary>
    private void SendEntry<T>(SceneObject target, HookSet hook, string place, T entry, Action<Behaviour, T> deliver)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            if ((BehaviourHooks.For(b.GetType()) & hook) == 0) continue;
            try { deliver(b, entry); }
            catch (Exception e) { Guard.Report(b, place, e); }
            if (!target.ActiveInHierarchy) return;
        }
    }
}
