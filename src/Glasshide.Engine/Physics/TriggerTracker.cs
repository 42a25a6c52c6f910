using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Glasshide.Engine.Physics;

/// <summary>
/// Finds the overlaps that involve a trigger volume after each step and reports the ones that are new. A body that
/// moved during the step is tested along its whole path (from its pose at the last step to its pose now), so a
/// small fast mover cannot pass a thin volume between two steps unseen. An overlap that goes on gives no second
/// entry; one that ends and begins again gives a new one.
/// </summary>
internal sealed class TriggerTracker
{
    private HashSet<long> previous = new(256);
    private HashSet<long> current = new(256);
    private readonly List<IDynamicTreeProxy> hits = new(64);
    private readonly List<Collider> movers = new();

    /// <summary>The overlaps that began in the last step, in the order found.</summary>
    public readonly List<ColliderPair> Entries = new(64);

    public int OverlapCount => current.Count;

    public void Detect(List<Collider> colliders, DynamicTree tree)
    {
        (previous, current) = (current, previous);
        current.Clear();
        Entries.Clear();
        movers.Clear();

        for (int i = 0; i < colliders.Count; i++)
        {
            var x = colliders[i];
            if (x.Anchor == null || x.Shape == null) continue;
            bool moved = x.Anchor.Moved;
            if (moved) movers.Add(x);
            if (!x.IsTrigger && !moved) continue;
            // The tree knows shapes where they are now; whatever this one crossed on the way lies in its swept box.
            SweptBounds(x, out var box);
            hits.Clear();
            tree.Query(hits, in box);
            for (int h = 0; h < hits.Count; h++)
            {
                if (hits[h] is ColliderShape s) Consider(x, s.Owner);
            }
        }

        // Two movers can cross each other's path and end up apart, where the tree sees neither near the other.
        for (int i = 0; i < movers.Count; i++)
        {
            var a = movers[i];
            SweptBounds(a, out var boxA);
            for (int j = i + 1; j < movers.Count; j++)
            {
                var b = movers[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                SweptBounds(b, out var boxB);
                if (Disjoint(boxA, boxB)) continue;
                Consider(a, b);
            }
        }
    }

    private void Consider(Collider x, Collider y)
    {
        if (x == y || y.Anchor == null || y.Shape == null || x.Anchor == y.Anchor) return;
        if (!x.IsTrigger && !y.IsTrigger) return;
        if (x.Object == y.Object) return;
        long key = Key(x.PairId, y.PairId);
        if (current.Contains(key)) return;
        if (!Touching(x, y)) return;
        current.Add(key);
        if (!previous.Contains(key)) Entries.Add(new ColliderPair(x, y));
    }

    private static bool Touching(Collider x, Collider y)
    {
        var ax = x.Anchor!;
        var ay = y.Anchor!;
        var sx = x.Shape!;
        var sy = y.Shape!;
        if (!ax.Moved && !ay.Moved)
            return NarrowPhase.Overlap(sx, sy, ax.ToOrientation, ay.ToOrientation, ax.ToPosition, ay.ToPosition);
        // Linear sweep over the step (time 0..1); turning during the step is taken at its end.
        var vx = ax.ToPosition - ax.FromPosition;
        var vy = ay.ToPosition - ay.FromPosition;
        return NarrowPhase.Sweep(sx, sy, ax.ToOrientation, ay.ToOrientation, ax.FromPosition, ay.FromPosition, vx, vy,
                   out _, out _, out _, out float time)
               && time <= 1f;
    }

    private static void SweptBounds(Collider c, out JBoundingBox box)
    {
        var a = c.Anchor!;
        c.Shape!.CalculateBoundingBox(a.ToOrientation, a.ToPosition, out box);
        if (!a.Moved) return;
        c.Shape.CalculateBoundingBox(a.ToOrientation, a.FromPosition, out var from);
        JBoundingBox.CreateMerged(box, from, out box);
    }

    private static bool Disjoint(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}

/// <summary>Two colliders whose overlap began in the last step.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B);
