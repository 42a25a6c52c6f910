using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Glasshide.Engine.Core;
using Glasshide.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Bench;

/// <summary>
/// What the managed heap holds while a scene is in play, in a real window: the scene is loaded as the program loads it
/// (a compacting collection after the load), played for ten seconds past its help panel, collected once more, and then
/// every object reachable from the world, the drawing device and the static fields of the engine, window host and game
/// assemblies is walked by reflection. Prints the collector's own figures beside the walked total, then the largest
/// types and the largest holders (the field path from a root by which an object was first reached), in KiB.
/// Prints the pause of that compacting collection too. `heap [--scene NAME] [--top N]`. Sizes are estimated from the fields' layout (headers included, padding not), so the
/// walked total comes a little under the heap's; what the walk cannot reach (the runtime's own objects) is the rest.
/// </summary>
internal static class HeapBench
{
    public static int Run(string[] args)
    {
        string scene = Args.Text(args, "--scene") ?? "ss";
        int top = Args.Int(args, "--top", 25);
        if (!Window.Open(1280, 720, "Glasshide heap bench")) return 2;
        try
        {
            using var device = new RaylibGraphicsDevice();
            using var world = Scenes.Make(device, 1280, 720);
            if (!Scenes.LoadInPlay(world, scene)) return 2;
            // The same collection the window host makes after a load's first frame: its pause is printed with the rest.
            var pause = System.Diagnostics.Stopwatch.StartNew();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            pause.Stop();
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            long live = GC.GetTotalMemory(false);
            var walk = new HeapWalk();
            walk.Root("world", world);
            walk.Root("device", device);
            foreach (var a in new[] { typeof(World).Assembly, typeof(RaylibGraphicsDevice).Assembly, Glasshide.Game.GameAssembly.Instance })
            {
                foreach (var t in a.GetTypes())
                {
                    if (t.ContainsGenericParameters) continue;
                    foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.IsLiteral || f.FieldType.IsPointer || f.FieldType.IsFunctionPointer) continue;
                        walk.Root(t.Name + "." + f.Name, f.GetValue(null));
                    }
                }
            }
            walk.Run();
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "{0} in play: heap {1:0.0} MiB, fragmented {2:0.0} MiB, committed {3:0.0} MiB, live by the collector {4:0.0} MiB (compacting collection {7:0.0} ms); walked {5:0.0} MiB in {6:#,0} objects",
                scene, Mib(info.HeapSizeBytes), Mib(info.FragmentedBytes), Mib(info.TotalCommittedBytes), Mib(live), Mib(walk.TotalBytes), walk.Objects, pause.Elapsed.TotalMilliseconds));
            Console.WriteLine("by type (KiB, objects):");
            foreach (var (name, bytes, count) in walk.ByType(top)) Console.WriteLine(string.Format(inv, "  {0,9:#,0.0} {1,8:#,0}  {2}", bytes / 1024.0, count, name));
            Console.WriteLine("by holder (KiB, objects):");
            foreach (var (name, bytes, count) in walk.ByHolder(top)) Console.WriteLine(string.Format(inv, "  {0,9:#,0.0} {1,8:#,0}  {2}", bytes / 1024.0, count, name));
            return 0;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);
}

/// <summary>A reflection walk of the object graph from named roots, each object counted once, by the first path that reached it.</summary>
internal sealed class HeapWalk
{
    private const int LabelDepth = 6;
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object Value, string Label, int Depth)> pending = new();
    private readonly Dictionary<Type, (long Bytes, long Count)> types = new();
    private readonly Dictionary<string, (long Bytes, long Count)> holders = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FieldInfo[]> fields = new();
    private readonly Dictionary<Type, long> sizes = new();

    public long TotalBytes { get; private set; }

    public long Objects { get; private set; }

    public void Root(string label, object? value)
    {
        if (value != null) pending.Enqueue((value, label, 1));
    }

    public void Run()
    {
        while (pending.Count > 0)
        {
            var (o, label, depth) = pending.Dequeue();
            if (Skipped(o) || !seen.Add(o)) continue;
            var t = o.GetType();
            long size = ShallowSize(o, t);
            TotalBytes += size;
            Objects++;
            Add(types, t, size);
            Add(holders, label, size);
            if (o is Array array)
            {
                var element = t.GetElementType()!;
                if (element.IsPrimitive || element.IsEnum || element.IsPointer || element.IsFunctionPointer || array.Rank != 1) continue;
                string inner = depth < LabelDepth ? label + "[]" : label;
                for (int i = 0; i < array.Length; i++)
                {
                    var item = array.GetValue(i);
                    if (item == null) continue;
                    if (element.IsValueType) Inside(item, inner, depth);
                    else pending.Enqueue((item, inner, depth + 1));
                }
                continue;
            }
            Inside(o, label, depth);
        }
    }

    // Follows the references held in an object's fields (and in the structs among them, which are not counted apart).
    private void Inside(object o, string label, int depth)
    {
        foreach (var f in Fields(o.GetType()))
        {
            var v = f.GetValue(o);
            if (v == null) continue;
            string next = depth < LabelDepth ? label + "." + f.Name : label;
            if (f.FieldType.IsValueType) Inside(v, next, depth);
            else pending.Enqueue((v, next, depth + 1));
        }
    }

    private static bool Skipped(object o) => o is MemberInfo or Assembly or Module or Thread or Pointer;

    private FieldInfo[] Fields(Type t)
    {
        if (fields.TryGetValue(t, out var list)) return list;
        var found = new List<FieldInfo>();
        for (var at = t; at != null; at = at.BaseType)
        {
            foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft.IsPointer || ft.IsFunctionPointer || ft.IsByRef || ft.IsByRefLike) continue;
                found.Add(f);
            }
        }
        list = found.ToArray();
        fields[t] = list;
        return list;
    }

    private long ShallowSize(object o, Type t)
    {
        if (o is string s) return 22 + 2L * s.Length;
        if (o is Array a) return 24 + a.LongLength * ElementSize(t.GetElementType()!);
        if (sizes.TryGetValue(t, out long size)) return size;
        long bytes = 16;
        for (var at = t; at != null; at = at.BaseType)
        {
            foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                bytes += ElementSize(f.FieldType);
        }
        size = Math.Max(24, bytes);
        sizes[t] = size;
        return size;
    }

    private static long ElementSize(Type t)
    {
        if (!t.IsValueType || t.IsPointer || t.IsFunctionPointer) return 8;
        return (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(t).Invoke(null, null)!;
    }

    private static void Add<TKey>(Dictionary<TKey, (long Bytes, long Count)> into, TKey key, long size)
        where TKey : notnull
    {
        into.TryGetValue(key, out var v);
        into[key] = (v.Bytes + size, v.Count + 1);
    }

    public IEnumerable<(string Name, long Bytes, long Count)> ByType(int top) =>
        types.OrderByDescending(p => p.Value.Bytes).Take(top).Select(p => (p.Key.FullName ?? p.Key.Name, p.Value.Bytes, p.Value.Count));

    public IEnumerable<(string Name, long Bytes, long Count)> ByHolder(int top) =>
        holders.OrderByDescending(p => p.Value.Bytes).Take(top).Select(p => (p.Key, p.Value.Bytes, p.Value.Count));
}
