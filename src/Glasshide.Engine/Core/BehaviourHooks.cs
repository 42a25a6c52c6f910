/*
 * Works out by reflection which hooks a behaviour type overrides and returns them as a set of
 * flags. For looks the type up in a shared cache and runs Find on a miss; Find checks the type's
 * methods against Table, which pairs each hook name with its flag.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Glasshide.Engine.Core;

/// <summary>Which engine hooks a behaviour type overrides.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    Tick = 1 << 4,
    LateTick = 1 << 5,
    PhysicsTick = 1 << 6,
    TriggerEntry = 1 << 7,
    CollisionEntry = 1 << 8,
    Gui = 1 << 9,
    Quit = 1 << 10,
    Destroy = 1 << 11,
}

/// <summary>Finds, once per behaviour type, the hooks it overrides, so the frame loop calls nothing else.</summary>
internal static class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    /// <summary>
    /// A new hook needs both a flag and a row here, otherwise its overrides go undetected.
    /// </summary>
    private static readonly (string Method, HookSet Flag)[] Table =
    {
        (nameof(Behaviour.OnCreate), HookSet.Create),
        (nameof(Behaviour.OnEnable), HookSet.Enable),
        (nameof(Behaviour.OnDisable), HookSet.Disable),
        (nameof(Behaviour.OnStart), HookSet.Start),
        (nameof(Behaviour.OnTick), HookSet.Tick),
        (nameof(Behaviour.OnLateTick), HookSet.LateTick),
        (nameof(Behaviour.OnPhysicsTick), HookSet.PhysicsTick),
        (nameof(Behaviour.OnTriggerEntry), HookSet.TriggerEntry),
        (nameof(Behaviour.OnCollisionEntry), HookSet.CollisionEntry),
        (nameof(Behaviour.OnGui), HookSet.Gui),
        (nameof(Behaviour.OnQuit), HookSet.Quit),
        (nameof(Behaviour.OnDestroy), HookSet.Destroy),
    };

    /// <summary>
    /// Concurrent first calls may run Find twice for a type, which is harmless because the result
    /// is the same.
    /// </summary>
    public static HookSet For(Type type) => Cache.GetOrAdd(type, Find);

    private static HookSet Find(Type type)
    {
        var set = HookSet.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, flag) in Table)
        {
            // Inherited methods are listed too, so an override in an intermediate base class
            // counts.
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != name || !m.IsVirtual) continue;
                // Skips a method that only shares the name, such as one declared "new virtual",
                // because its base definition is not in Behaviour.
                if (m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
                if (m.DeclaringType != typeof(Behaviour)) set |= flag;
            }
        }
        return set;
    }
}
