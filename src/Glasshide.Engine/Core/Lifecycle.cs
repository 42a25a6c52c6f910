namespace Glasshide.Engine.Core;

/// <summary>
/// Keeps the live state of the scene: activation in the hierarchy, creation, enable, start and destroy calls,
/// and the lists of behaviours per hook that the frame loop walks.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Behaviour> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    // Lists for the objects one activation walks: calls made during a walk may start another, so each gets its own.
    private readonly Stack<List<SceneObject>> freeLists = new();

    internal readonly List<Behaviour> Ticks = new();
    internal readonly List<Behaviour> LateTicks = new();
    internal readonly List<Behaviour> PhysicsTicks = new();
    internal readonly List<Behaviour> Guis = new();
    internal readonly List<Behaviour> Quits = new();
    private bool listsNeedCompaction;
    private int dormantBehaviours;

    public Lifecycle(World world) => this.world = world;

    /// <summary>While true (scene building), added components wait for <see cref="Awaken"/>.</summary>
    internal bool Building { get; set; }

    internal int PendingDestroyCount => destroyQueue.Count + componentDestroyQueue.Count;

    // ----- activation -----

    /// <summary>Recomputes the live state of <paramref name="obj"/> and its subtree and makes the calls that follow.</summary>
    public void RefreshActivation(SceneObject obj, bool? wasActive = null)
    {
        if (Building || obj.IsTemplate) return;
        bool before = wasActive ?? obj.ActiveInHierarchy;
        bool parentLive = obj.Transform.Parent == null || obj.Transform.Parent.Object.ActiveInHierarchy;
        bool after = parentLive && obj.ActiveSelf && !obj.IsDestroyed;
        if (before == after) return;
        if (after) Activate(obj);
        else Deactivate(obj);
    }

    /// <summary>Brings a freshly built tree to life: creation calls, then enable calls, object by object.</summary>
    public void Awaken(SceneObject root)
    {
        if (root.IsTemplate) return;
        bool parentLive = root.Transform.Parent == null || root.Transform.Parent.Object.ActiveInHierarchy;
        if (parentLive && root.ActiveSelf) Activate(root);
    }

    /// <summary>Readies a freshly loaded scene's dormant objects (see <see cref="PrepareDormant(SceneObject)"/>); the old scene's counts go.</summary>
    public void PrepareDormantScene(IReadOnlyList<SceneObject> roots)
    {
        dormantBehaviours = 0;
        world.Physics.ForgetDormant();
        world.Rendering.ForgetDormant();
        for (int i = 0; i < roots.Count; i++) PrepareDormant(roots[i]);
    }

    /// <summary>
    /// Readies what is under <paramref name="root"/> and not live yet for its first activation in play: each such
    /// component makes what it would make then, and the hook lists get room for its behaviours.
    /// </summary>
    public void PrepareDormant(SceneObject root)
    {
        int starts = 0, ticks = 0, late = 0, physics = 0, guis = 0, quits = 0;
        PrepareDormant(root, ref starts, ref ticks, ref late, ref physics, ref guis, ref quits);
        // Room for all of them coming to life in one frame (a pool emptied at once).
        dormantBehaviours += starts;
        startQueue.EnsureCapacity(dormantBehaviours);
        Ticks.EnsureCapacity(Ticks.Count + ticks);
        LateTicks.EnsureCapacity(LateTicks.Count + late);
        PhysicsTicks.EnsureCapacity(PhysicsTicks.Count + physics);
        Guis.EnsureCapacity(Guis.Count + guis);
        Quits.EnsureCapacity(Quits.Count + quits);
    }

    private void PrepareDormant(SceneObject o, ref int starts, ref int ticks, ref int late, ref int physics, ref int guis, ref int quits)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c.Created || c.Prepared || c is Transform) continue;
            c.Prepared = true;
            world.Guard.Run(c, "preparation", static x => x.OnPrepareDormant());
            if (c is not Behaviour b) continue;
            starts++;
            var hooks = BehaviourHooks.For(b.GetType());
            if ((hooks & HookSet.Tick) != 0) ticks++;
            if ((hooks & HookSet.LateTick) != 0) late++;
            if ((hooks & HookSet.PhysicsTick) != 0) physics++;
            if ((hooks & HookSet.Gui) != 0) guis++;
            if ((hooks & HookSet.Quit) != 0) quits++;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) PrepareDormant(children[i].Object, ref starts, ref ticks, ref late, ref physics, ref guis, ref quits);
    }

    private List<SceneObject> RentList() => freeLists.Count > 0 ? freeLists.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        freeLists.Push(list);
    }

    private void Activate(SceneObject root)
    {
        var list = RentList();
        CollectBecomingLive(root, list);
        for (int k = 0; k < list.Count; k++) list[k].ActiveInHierarchy = true;
        for (int k = 0; k < list.Count; k++)
        {
            var o = list[k];
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!o.ActiveInHierarchy) break;
                BringLive(comps[i]);
            }
        }
        ReturnList(list);
    }

    private static void CollectBecomingLive(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (!o.ActiveInHierarchy) into.Add(o);
        foreach (var c in o.Transform.Children) CollectBecomingLive(c.Object, into);
    }

    private void Deactivate(SceneObject root)
    {
        var list = RentList();
        CollectLive(root, list);
        for (int k = 0; k < list.Count; k++)
        {
            var comps = list[k].Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Enabled && c.Created && !c.IsDestroyed) TakeOffline(c);
            }
        }
        for (int k = 0; k < list.Count; k++) list[k].ActiveInHierarchy = false;
        for (int k = 0; k < list.Count; k++) world.Routines.StopFor(list[k]);
        ReturnList(list);
    }

    private static void CollectLive(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.Add(o);
        foreach (var c in o.Transform.Children) CollectLive(c.Object, into);
    }

    /// <summary>Creation call if due, then the enable call and the start queue.</summary>
    private void BringLive(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        if (!c.Created)
        {
            c.Created = true;
            if (c is Behaviour nb) Register(nb);
            if (c is Behaviour b && (BehaviourHooks.For(b.GetType()) & HookSet.Create) != 0)
            {
                world.Guard.Run(b, "creation call", static x => x.OnCreate());
            }
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (!c.Enabled) return;
        GoOnline(c);
    }

    private void GoOnline(Component c)
    {
        world.Guard.Run(c, "activation", static x => x.OnActivated());
        if (c is Behaviour b)
        {
            if ((BehaviourHooks.For(b.GetType()) & HookSet.Enable) != 0)
                world.Guard.Run(b, "enable call", static x => x.OnEnable());
            if (!b.Started && !b.StartQueued && b.IsActiveAndEnabled)
            {
                b.StartQueued = true;
                startQueue.Add(b);
            }
        }
    }

    private void TakeOffline(Component c)
    {
        if (c is Behaviour b && (BehaviourHooks.For(b.GetType()) & HookSet.Disable) != 0)
            world.Guard.Run(b, "disable call", static x => x.OnDisable());
        world.Guard.Run(c, "deactivation", static x => x.OnDeactivated());
    }

    public void OnComponentAdded(SceneObject obj, Component c)
    {
        if (Building || obj.IsTemplate || !obj.ActiveInHierarchy) return;
        BringLive(c);
    }

    public void OnEnabledChanged(Component c, bool enabled)
    {
        if (Building) return;
        if (enabled) GoOnline(c);
        else TakeOffline(c);
    }

    private void Register(Behaviour b)
    {
        var hooks = BehaviourHooks.For(b.GetType());
        if ((hooks & HookSet.Tick) != 0) Ticks.Add(b);
        if ((hooks & HookSet.LateTick) != 0) LateTicks.Add(b);
        if ((hooks & HookSet.PhysicsTick) != 0) PhysicsTicks.Add(b);
        if ((hooks & HookSet.Gui) != 0) Guis.Add(b);
        if ((hooks & HookSet.Quit) != 0) Quits.Add(b);
    }

    // ----- start calls -----

    /// <summary>Runs the start calls of every behaviour that became live and has not started.</summary>
    public void RunStarts()
    {
        // Start calls may bring further behaviours to life; they start in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled || b.Object.PendingDestroy) continue;
            b.Started = true;
            if ((BehaviourHooks.For(b.GetType()) & HookSet.Start) != 0)
                world.Guard.Run(b, "start call", static x => x.OnStart());
        }
        startQueue.Clear();
    }

    // ----- destroy -----

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        destroyQueue.Add(obj);
    }

    public void RequestDestroy(Component c)
    {
        if (c is Transform)
        {
            RequestDestroy(c.Object);
            return;
        }
        if (c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Carries out the destroys asked for during the frame.</summary>
    public void FlushDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    /// <summary>Destroys an object and its subtree at once: disable and destroy calls, then it leaves the scene.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) Deactivate(obj);
        var all = new List<SceneObject>();
        CollectAll(obj, all);
        foreach (var o in all)
        {
            foreach (var c in o.Components) FinishComponent(c);
        }
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
            o.PendingDestroy = false;
        }
        if (obj.Transform.Parent == null) world.RemoveRoot(obj);
        obj.Transform.DetachForDestroy();
        listsNeedCompaction = true;
    }

    /// <summary>Marks a subtree destroyed without any call (the world is being thrown away).</summary>
    public static void MarkDestroyedSilently(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        foreach (var c in obj.Components) c.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyedSilently(child.Object);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Object.ActiveInHierarchy && c.Enabled && c.Created) TakeOffline(c);
        FinishComponent(c);
        c.Object.DetachComponent(c);
        listsNeedCompaction = true;
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && b.Created && (BehaviourHooks.For(b.GetType()) & HookSet.Destroy) != 0)
            world.Guard.Run(b, "destroy call", static x => x.OnDestroy());
        if (c.Created || c.Prepared) world.Guard.Run(c, "removal", static x => x.OnRemoved());
        c.IsDestroyed = true;
        if (c is Behaviour behaviour)
        {
            world.Routines.StopAll(behaviour);
        }
    }

    private static void CollectAll(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) CollectAll(c.Object, into);
    }

    /// <summary>Drops destroyed behaviours from the hook lists (once per frame at most).</summary>
    public void CompactLists()
    {
        if (!listsNeedCompaction) return;
        listsNeedCompaction = false;
        Ticks.RemoveAll(static b => b.IsDestroyed);
        LateTicks.RemoveAll(static b => b.IsDestroyed);
        PhysicsTicks.RemoveAll(static b => b.IsDestroyed);
        Guis.RemoveAll(static b => b.IsDestroyed);
        Quits.RemoveAll(static b => b.IsDestroyed);
    }
}
