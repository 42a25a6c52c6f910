using Jitter2.Collision;

namespace Glasshide.Engine.Physics;

/// <summary>Keeps trigger volumes out of the solver: they report overlaps through the trigger tracker and never push.</summary>
internal sealed class SolidPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is ColliderShape a && a.Owner.IsTrigger) && !(proxyB is ColliderShape b && b.Owner.IsTrigger);
}
