using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Glasshide.Engine.Physics;

/// <summary>
/// Finds the overlaps that involve a trigger volume after each step and reports the ones that are new. Only what
/// moved is tested: a body that moved during the step is tested along its whole path (from its pose at the last step to
/// its pose now), so a small fast mover cannot pass a thin volume between two steps unseen, and an overlap of two
/// things that both stood still goes on as it was. An overlap that goes on gives no second entry; one that ends and
/// begins again gives a new one. The work grows with the movers, not with the scene.
/// </summary>
internal sealed class TriggerTracker
{
    // Each overlap, and whether the two also overlap where they ended the step (only such a one can go on unseen).
    private Dictionary<long, (ColliderPair Pair, bool AtRest)> previous = new(256);
    private Dictionary<long, (ColliderPair Pair, bool AtRest)> current = new(256);
    private readonly List<IDynamicTreeProxy> hits = new(64);
    private readonly List<Collider> movers = new();
    private (float MinX, int Index)[] order = new (float, int)[64];
    private JBoundingBox[] swept = new JBoundingBox[64];
    private int step;

    /// <summary>The overlaps that began in the last step, in the order found.</summary>
    public readonly List<ColliderPair> Entries = new(64);

    public int OverlapCount => current.Count;

    public void Detect(List<Collider> colliders, DynamicTree tree)
    {
        (previous, current) = (current, previous);
        current.Clear();
        Entries.Clear();
        movers.Clear();
        step++;

        for (int i = 0; i < colliders.Count; i++)
        {
            var x = colliders[i];
            if (x.Anchor == null || x.Shape == null) continue;
            if (x.Anchor.Moved || x.OverlapsUnknown)
            {
                movers.Add(x);
                x.MoverStep = step;
            }
        }

        // Two things that both stood still overlap as they did where the last step left them.
        foreach (var (key, (pair, atRest)) in previous)
        {
            if (atRest && Still(pair.A) && Still(pair.B) && pair.A.Anchor != pair.B.Anchor && Key(pair.A.PairId, pair.B.PairId) == key)
                current[key] = (pair, true);
        }

        if (swept.Length < movers.Count)
        {
            swept = new JBoundingBox[movers.Count * 2];
            order = new (float, int)[movers.Count * 2];
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var x = movers[i];
            x.OverlapsUnknown = false;
            // The tree knows shapes where they are now; whatever this one crossed on the way lies in its swept box.
            SweptBounds(x, out swept[i]);
            order[i] = (swept[i].Min.X, i);
            hits.Clear();
            tree.Query(hits, in swept[i]);
            for (int h = 0; h < hits.Count; h++)
            {
                // Two movers are paired once, below, where both their paths are known.
                if (hits[h] is ColliderShape s && s.Owner.MoverStep != step) Consider(x, s.Owner);
            }
        }

        // Two movers are compared by their swept boxes, which also finds the ones that crossed each other's path and
        // ended up apart, where the tree sees neither near the other: in order along x, only while they can still meet.
        order.AsSpan(0, movers.Count).Sort(ByMinX);
        for (int i = 0; i < movers.Count; i++)
        {
            int ia = order[i].Index;
            var a = movers[ia];
            ref var boxA = ref swept[ia];
            for (int j = i + 1; j < movers.Count && order[j].MinX <= boxA.Max.X; j++)
            {
                int ib = order[j].Index;
                var b = movers[ib];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (Disjoint(boxA, swept[ib])) continue;
                Consider(a, b);
            }
        }
    }

    private static bool Still(Collider c) => c.Registered && c.Anchor != null && c.Shape != null && !c.Anchor.Moved && !c.OverlapsUnknown;

    // A cached comparison: sorting a span with it allocates nothing, unlike sorting an array with a comparer object.
    private static readonly Comparison<(float MinX, int Index)> ByMinX = static (a, b) => a.MinX.CompareTo(b.MinX);

    private void Consider(Collider x, Collider y)
    {
        if (x == y || y.Anchor == null || y.Shape == null || x.Anchor == y.Anchor) return;
        if (!x.IsTrigger && !y.IsTrigger) return;
        if (x.Object == y.Object) return;
        long key = Key(x.PairId, y.PairId);
        if (current.ContainsKey(key)) return;
        if (!Touching(x, y, out bool atRest)) return;
        current.Add(key, (new ColliderPair(x, y), atRest));
        if (!previous.ContainsKey(key)) Entries.Add(new ColliderPair(x, y));
    }

    private static bool Touching(Collider x, Collider y, out bool atRest)
    {
        var ax = x.Anchor!;
        var ay = y.Anchor!;
        var sx = x.Shape!;
        var sy = y.Shape!;
        atRest = NarrowPhase.Overlap(sx, sy, ax.ToOrientation, ay.ToOrientation, ax.ToPosition, ay.ToPosition);
        if (atRest || (!ax.Moved && !ay.Moved)) return atRest;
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
