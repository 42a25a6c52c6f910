using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glasshide.Engine.Data;

/// <summary>
/// Compiles ahead, on the worker that reads a scene, the code the scene's first frames will run for the first time:
/// every method of its component types (creation, enable, start and tick calls, bound methods) and the physics, UI
/// and platform code of the engine and its physics library. The runtime otherwise compiles each method at its first
/// call, and a scene's build and first frame would stop the window for the hundreds of methods they meet at once.
/// </summary>
internal static class CodeWarmer
{
    private static readonly object Gate = new();
    private static readonly HashSet<Type> Warmed = new();
    private static bool engineWarmed;

    // The engine's namespaces whose code a scene meets in its first frames beside its own components.
    private static readonly string[] EngineNamespaces =
    {
        "Glasshide.Engine.Core", "Glasshide.Engine.Physics", "Glasshide.Engine.UI", "Glasshide.Engine.Platform",
        "Glasshide.Engine.Platform.Ads", "Glasshide.Engine.Animation", "Glasshide.Engine.Audio",
    };

    /// <summary>The scene's component types: their construction, calls and bound methods, which its build meets at once.</summary>
    public static void Warm(PreparedScene prepared)
    {
        var types = new HashSet<Type>();
        foreach (var root in prepared.Node.Roots) Collect(root, types);
        foreach (var type in types)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType) Prepare(t);
        }
    }

    /// <summary>Once per run: the engine's frame code and the physics library (a scene's first frame with bodies meets both).</summary>
    public static void WarmEngine()
    {
        lock (Gate)
        {
            if (engineWarmed) return;
            engineWarmed = true;
        }
        foreach (var t in typeof(CodeWarmer).Assembly.GetTypes())
        {
            if (Array.IndexOf(EngineNamespaces, t.Namespace) >= 0) Prepare(t);
        }
        foreach (var t in typeof(Jitter2.World).Assembly.GetTypes()) Prepare(t);
    }

    private static void Collect(ObjectNode node, HashSet<Type> types)
    {
        foreach (var c in node.Components)
        {
            if (c.Type != null) types.Add(c.Type);
        }
        foreach (var child in node.Children) Collect(child, types);
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Prepares the type's own methods and, with <paramref name="followFields"/>, those of the closed generic types its
    /// fields hold (its lists, sets and buffers over value types), which get code of their own.
    /// </summary>
    private static void Prepare(Type type, bool followFields = true)
    {
        if (type.ContainsGenericParameters || type.IsInterface || type.IsPointer || type.IsByRef) return;
        lock (Gate)
        {
            if (!Warmed.Add(type)) return;
        }
        try
        {
            // Static fields (a painter's sprites, a table) are made here too, not at their first use.
            if (!type.IsAbstract || type.IsSealed) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
        catch (TypeInitializationException)
        {
            // Its first use reports it.
        }
        // A program compiled ahead of time has no code left to compile: only its class constructors are run here.
        if (RuntimeFeature.IsDynamicCodeCompiled)
        {
            foreach (var m in type.GetMethods(Declared)) PrepareOne(m);
            foreach (var c in type.GetConstructors(Declared)) PrepareOne(c);
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Prepare(nested, followFields);
        if (!followFields) return;
        foreach (var f in type.GetFields(Declared))
        {
            var held = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
            if (held.IsConstructedGenericType) Prepare(held, followFields: false);
        }
    }

    private static void PrepareOne(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
        {
            // Compiled at its first call instead.
        }
    }
}
