using System.Reflection;
using System.Runtime.InteropServices;
using Glasshide.Window.Tests.Harness;

namespace Glasshide.Window.Tests;

/// <summary>
/// The layers' public signatures, read from the program's own build output without loading it: the engine, the game
/// and the app show no type of the physics or window libraries, so behaviours and tests never come to depend on them.
/// Only the window host (whose whole job is the window library) may.
/// </summary>
public class LayerSurfaceTests
{
    static readonly string[] Sealed = { "Glasshide.Engine", "Glasshide.Game", "glasshide" };
    static readonly string[] Hidden = { "Jitter2", "Raylib-cs" };

    [Fact]
    public void No_public_signature_outside_the_window_host_shows_a_physics_or_window_library_type()
    {
        using var context = Open(out var folder);
        var leaks = new List<string>();
        foreach (var name in Sealed)
        {
            var assembly = context.LoadFromAssemblyPath(Path.Combine(folder, name + ".dll"));
            foreach (var type in assembly.GetExportedTypes()) leaks.AddRange(Leaks(type));
        }
        Assert.True(leaks.Count == 0, "library types in public signatures:\n" + string.Join("\n", leaks));
    }

    [Fact]
    public void The_check_sees_a_library_type_in_a_public_signature()
    {
        // The window host is the one assembly allowed to show them; the check must find them there.
        using var context = Open(out var folder);
        var physics = context.LoadFromAssemblyPath(Path.Combine(folder, "Jitter2.dll"));
        Assert.NotEmpty(physics.GetExportedTypes().Where(t => t.IsClass && t.IsPublic).SelectMany(Leaks));
    }

    /// <summary>Reads the program's folder and the runtime's as metadata only: nothing in them runs or loads natively.</summary>
    static MetadataLoadContext Open(out string folder)
    {
        folder = Path.GetDirectoryName(ProgramStart.ProgramDll)!;
        var files = Directory.GetFiles(folder, "*.dll").Concat(Directory.GetFiles(RuntimeEnvironment.GetRuntimeDirectory(), "*.dll"));
        return new MetadataLoadContext(new PathAssemblyResolver(files));
    }

    static IEnumerable<string> Leaks(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in Shown(type.BaseType)) yield return $"{type.FullName} (base): {t}";
        foreach (var i in type.GetInterfaces())
            foreach (var t in Shown(i)) yield return $"{type.FullName} (interface): {t}";
        foreach (var member in type.GetMembers(all))
        {
            if (!Visible(member)) continue;
            var types = member switch
            {
                FieldInfo f => new[] { f.FieldType },
                PropertyInfo p => new[] { p.PropertyType },
                EventInfo e => new[] { e.EventHandlerType! },
                MethodInfo m => m.GetParameters().Select(p => p.ParameterType).Append(m.ReturnType).ToArray(),
                ConstructorInfo c => c.GetParameters().Select(p => p.ParameterType).ToArray(),
                _ => Array.Empty<Type>(),
            };
            foreach (var t in types.SelectMany(Shown)) yield return $"{type.FullName}.{member.Name}: {t}";
        }
    }

    static bool Visible(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase b => b.IsPublic || b.IsFamily || b.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily || add.IsFamilyOrAssembly),
        _ => false,
    };

    /// <summary>The hidden library types a signature's type shows: itself, its elements and its type arguments.</summary>
    static IEnumerable<string> Shown(Type? type)
    {
        if (type == null) yield break;
        if (type.HasElementType)
        {
            foreach (var t in Shown(type.GetElementType())) yield return t;
            yield break;
        }
        if (type.IsGenericType)
            foreach (var argument in type.GetGenericArguments())
                foreach (var t in Shown(argument)) yield return t;
        if (!type.IsGenericParameter && Hidden.Contains(type.Assembly.GetName().Name)) yield return type.FullName ?? type.Name;
    }
}
