using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Glasshide.Engine.Physics;

/// <summary>
/// Gives the physics space's own bookkeeping room ahead, at the first step after bodies were made (a scene's build,
/// objects waiting in pools included), so that play never grows it: the space keeps its contacts, islands and body
/// links in lists and pools that start empty and grow the first time a new high is reached (a casing's first touch
/// of another body, one more contact alive at once than ever before), and offers no way to size them. They are
/// reached by name; should a later version of the space rename one, that part is left as it is (the space still
/// works, it only grows in play again) and <see cref="Missing"/> says which.
/// </summary>
internal static class SpaceRoom
{
    private const string ShardedDictionary = "Jitter2.DataStructures.ShardedDictionary`2";
    private const string SlimBag = "Jitter2.DataStructures.SlimBag`1";
    private const string IslandHelper = "Jitter2.Collision.IslandHelper";

    /// <summary>Links and contacts a body keeps room for: more than a small moving body has at once.</summary>
    public const int BodyLinks = 8;

    /// <summary>Bodies an island keeps room for.</summary>
    public const int IslandBodies = 8;

    /// <summary>Why the last part of the space that could not be reached was left as it is; null while every part was sized.</summary>
    public static string? Missing { get; private set; }

    /// <summary>Room on a new body for its links to other moving bodies, its contacts and its island's members.</summary>
    public static void ForBody(JBody body)
    {
        Try(body, static b =>
        {
            Connections(b).EnsureCapacity(BodyLinks);
            Contacts(b).EnsureCapacity(BodyLinks);
        });
        Try(body, static b => IslandMembers(b.Island).EnsureCapacity(IslandBodies));
    }

    /// <summary>
    /// Room in the space for <paramref name="contacts"/> contacts alive at once among <paramref name="bodies"/>
    /// bodies (<paramref name="moving"/> of them able to move) and <paramref name="shapes"/> shapes in its tree.
    /// </summary>
    public static void ForSpace(JWorld space, int bodies, int moving, int shapes, int contacts)
    {
        Try(space, w =>
        {
            var pool = ArbiterPool(w);
            pool.EnsureCapacity(contacts);
            while (pool.Count < contacts) pool.Push(new Arbiter());
        });
        Try(space, w =>
        {
            // A contact's shard is chosen by its key's hash: each has room for twice its share.
            var shards = (Dictionary<ArbiterKey, Arbiter>[])Field(Field(w, "arbiters"), "dictionaries");
            int each = 2 * contacts / Math.Max(1, shards.Length) + 4;
            for (int i = 0; i < shards.Length; i++) shards[i].EnsureCapacity(each);
        });
        Try(space, w =>
        {
            DispatchArbiters(w).EnsureCapacity(contacts);
            RetiredArbiters(w).EnsureCapacity(contacts);
            CcdContacts(w).EnsureCapacity(contacts);
            CcdPairs(w).EnsureCapacity(contacts);
        });
        Try(space, w =>
        {
            IslandPool(w).EnsureCapacity(bodies);
            HandleToIsland(w).EnsureCapacity(bodies);
            CcdBodies(w).EnsureCapacity(moving);
            CcdBodySet(w).EnsureCapacity(moving);
            CcdShapes(w).EnsureCapacity(moving);
        });
        // Reached through reflection, each on its own: one that cannot be reached leaves the others sized.
        Try(space, w => EnsureBag(Field(w, "deferredArbiters"), contacts));
        Try(space, w => EnsureListCapacity(Field(w, "sortedContacts"), contacts));
        Try(space, w => EnsureListCapacity(Field(w, "islandRanges"), bodies));
        Try(space, w =>
        {
            // The search that splits an island in two and the tree's own query stack are kept per thread, shared by
            // every space stepped on it, and made at their first use: made here if this thread has none yet.
            var helper = typeof(JWorld).Assembly.GetType(IslandHelper) ?? throw new TypeLoadException(IslandHelper);
            SharedQueue(helper, "leftSearchQueue", moving);
            SharedQueue(helper, "rightSearchQueue", moving);
            SharedList(helper, "visitedBodiesLeft", moving);
            SharedList(helper, "visitedBodiesRight", moving);
            SharedStack(typeof(DynamicTree), "_stack", 2 * shapes + 2);
        });
        Try(space.DynamicTree, t =>
        {
            // A removed shape frees its leaf and the branch above it.
            FreeNodes(t).EnsureCapacity(2 * shapes + 2);
        });
        Try(space.DynamicTree, t => EnsureBag(Field(t, "movedProxies"), shapes));
    }

    private static void Try<T>(T target, Action<T> reserve)
    {
        try { reserve(target); }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or InvalidCastException or NotSupportedException or TargetInvocationException)
        {
            Missing = e.Message;
        }
    }

    // Members whose type the space keeps to itself are read once per scene through reflection.
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(JWorld))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, ShardedDictionary, "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, SlimBag, "Jitter2")]
    private static object Field(object owner, string name) =>
        FieldOf(owner.GetType(), name, BindingFlags.Instance).GetValue(owner) ?? throw new MissingFieldException(owner.GetType().FullName, name);

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields, IslandHelper, "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
    private static FieldInfo SharedField(Type owner, string name) => FieldOf(owner, name, BindingFlags.Static);

    private static void SharedQueue(Type owner, string name, int capacity)
    {
        var field = SharedField(owner, name);
        if (field.GetValue(null) is Queue<JBody> queue) queue.EnsureCapacity(capacity);
        else field.SetValue(null, new Queue<JBody>(capacity));
    }

    private static void SharedList(Type owner, string name, int capacity)
    {
        var field = SharedField(owner, name);
        if (field.GetValue(null) is List<JBody> list) list.EnsureCapacity(capacity);
        else field.SetValue(null, new List<JBody>(capacity));
    }

    private static void SharedStack(Type owner, string name, int capacity)
    {
        var field = SharedField(owner, name);
        if (field.GetValue(null) is Stack<int> stack) stack.EnsureCapacity(capacity);
        else field.SetValue(null, new Stack<int>(capacity));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The space's fields read here are kept by the dependencies on the readers.")]
    private static FieldInfo FieldOf(Type owner, string name, BindingFlags kind) =>
        owner.GetField(name, kind | BindingFlags.Public | BindingFlags.NonPublic) ?? throw new MissingFieldException(owner.FullName, name);

    // A list of an element type the space keeps to itself: its capacity is set through the list's own property.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A list's public properties are kept by the dependency above.")]
    private static void EnsureListCapacity(object list, int capacity)
    {
        var property = list.GetType().GetProperty("Capacity") ?? throw new MissingMemberException(list.GetType().FullName, "Capacity");
        if ((int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
    }

    // The space's own bag: one array, grown by doubling; a longer copy gives it the room.
    private static void EnsureBag(object bag, int size)
    {
        var field = FieldOf(bag.GetType(), "array", BindingFlags.Instance);
        var items = (Array)field.GetValue(bag)!;
        if (items.Length >= size) return;
        var longer = Array.CreateInstanceFromArrayType(items.GetType(), size);
        Array.Copy(items, longer, items.Length);
        field.SetValue(bag, longer);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> Connections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandMembers(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContacts(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairs(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<JBody> CcdBodies(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<JBody> CcdBodySet(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<Jitter2.Collision.Shapes.RigidBodyShape> CcdShapes(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(JWorld space);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);
}
