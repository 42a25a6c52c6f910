using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Glasshide.Engine.Physics;

/// <summary>Keeps trigger volumes out of the solver: they report overlaps through the trigger tracker and never push.</summary>
internal sealed class SolidPairFilter : IBroadPhaseFilter
{
    public SolidPairFilter() => KeepsInTree = (a, b) => JWorld.DefaultDynamicTreeFilter(a, b) && Filter(a, b);

    /// <summary>The tree's own test of a pair it might keep: the space's usual one (not two shapes of one body), and no trigger volume.</summary>
    public readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> KeepsInTree;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is ColliderShape a && a.Owner.IsTrigger) && !(proxyB is ColliderShape b && b.Owner.IsTrigger);
}
