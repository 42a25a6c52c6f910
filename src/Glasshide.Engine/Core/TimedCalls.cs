namespace Glasshide.Engine.Core;

/// <summary>
/// Calls of public behaviour methods by name after a delay, once or repeating, on game time.
/// They go on while the object is inactive and end only with the behaviour. Due calls run in due order;
/// calls due at the same moment run in the order they were asked for.
/// </summary>
public sealed class TimedCalls
{
    // Times are compared with a little slack so that a delay of 0.6 s made of 36 steps of 1/60 s is due
    // in the 36th frame, not one frame late because of rounding.
    private const double Slack = 1e-6;

    private struct Entry
    {
        public Behaviour Target;
        public BoundMethod Method;
        public double Due;
        public double Period;
        public long Order;
        public bool Repeating;
    }

    private readonly World world;
    private readonly PriorityQueue<Entry, (double Due, long Order)> queue = new();
    private readonly List<Entry> rescheduled = new();
    private long nextOrder;

    // Per behaviour, the order number below which its calls were cancelled by CancelCalls().
    private readonly Dictionary<Behaviour, long> cancelledBefore = new();

    internal TimedCalls(World world) => this.world = world;

    /// <summary>Number of pending calls (including ones of destroyed behaviours not yet dropped).</summary>
    public int Count => queue.Count;

    internal void Schedule(Behaviour target, string method, float delay, float period, bool repeating)
    {
        if (target.IsDestroyed) return;
        var bound = BoundMethod.Find(target.GetType(), method, ArgumentKind.None);
        if (bound == null)
        {
            world.Log.Error($"Timed call of '{method}' asked by {target.GetType().Name} on {target.Object.Path}: {BoundMethod.Describe(target.GetType(), method, ArgumentKind.None)}.");
            return;
        }
        if (repeating && !(period > 0f))
        {
            world.Log.Error($"Repeating call of '{method}' asked by {target.GetType().Name} on {target.Object.Path} with period {period}: the period must be above 0.");
            return;
        }
        var e = new Entry
        {
            Target = target,
            Method = bound,
            Due = world.Clock.GameTime + Math.Max(0f, delay),
            Period = period,
            Order = nextOrder++,
            Repeating = repeating,
        };
        queue.Enqueue(e, (e.Due, e.Order));
    }

    /// <summary>Ends calls of <paramref name="target"/> (all of them, or those to <paramref name="method"/>).</summary>
    internal void Cancel(Behaviour target, string? method)
    {
        if (queue.Count == 0) return;
        if (method == null)
        {
            // Dropped lazily when they come due; calls asked for afterwards are not affected.
            cancelledBefore[target] = nextOrder;
            return;
        }
        var keep = new List<Entry>(queue.Count);
        while (queue.TryDequeue(out var e, out _))
        {
            if (e.Target == target && e.Method.Name == method) continue;
            keep.Add(e);
        }
        foreach (var e in keep) queue.Enqueue(e, (e.Due, e.Order));
    }

    /// <summary>Runs every call that is due by now, in due order.</summary>
    internal void RunDue()
    {
        double now = world.Clock.GameTime + Slack;
        rescheduled.Clear();
        while (queue.TryPeek(out var e, out var key) && key.Due <= now)
        {
            queue.Dequeue();
            if (e.Target.IsDestroyed) continue;
            if (cancelledBefore.Count > 0 && cancelledBefore.TryGetValue(e.Target, out var cut) && e.Order < cut) continue;
            if (e.Repeating)
            {
                // The next call keeps the rhythm of the first, whatever this one does; it waits until the
                // pass is over so that a call can never come due twice in one frame.
                e.Due += e.Period;
                rescheduled.Add(e);
            }
            var target = e.Target;
            var method = e.Method;
            try
            {
                method.Invoke(target);
            }
            catch (Exception ex)
            {
                world.Guard.Report(target, method.Name, ex);
            }
        }
        foreach (var r in rescheduled)
        {
            if (!r.Target.IsDestroyed) queue.Enqueue(r, (r.Due, r.Order));
        }
        rescheduled.Clear();
    }

    /// <summary>Forgets the cancellation marks of destroyed behaviours (their calls are dropped anyway).</summary>
    internal void Compact()
    {
        if (cancelledBefore.Count == 0) return;
        List<Behaviour>? gone = null;
        foreach (var b in cancelledBefore.Keys)
        {
            if (b.IsDestroyed) (gone ??= new()).Add(b);
        }
        if (gone != null) foreach (var b in gone) cancelledBefore.Remove(b);
    }
}
