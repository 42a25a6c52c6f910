using System.Reflection;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Data;

/// <summary>The component types scene data may name: public, non-abstract components of the engine and game assemblies.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies)
        {
            foreach (var t in a.GetExportedTypes())
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (byName.TryGetValue(t.Name, out var other) && other != t) ambiguous.Add(t.Name);
                else byName[t.Name] = t;
            }
        }
    }

    public IEnumerable<string> Names => byName.Keys;

    /// <summary>The type named <paramref name="name"/>, or null with the reason.</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (ambiguous.Contains(name))
        {
            problem = $"component type '{name}' is ambiguous (two assemblies define it)";
            return null;
        }
        if (byName.TryGetValue(name, out var t)) return t;
        var near = byName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        problem = near != null ? $"unknown component type '{name}' (did you mean '{near}'?)" : $"unknown component type '{name}'";
        return null;
    }
}

/// <summary>The members of a type that scene data may set: public instance fields and public read-write properties.</summary>
internal static class MemberMap
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Cache = new();

    private static readonly HashSet<string> Hidden = new(StringComparer.Ordinal)
    {
        nameof(Component.IsDestroyed),
    };

    public static MemberInfo? Find(Type type, string name)
    {
        var map = Cache.GetOrAdd(type, Build);
        if (map.TryGetValue(name, out var m)) return m;
        // Engine members are PascalCase; scene data may write them with a small first letter.
        if (name.Length > 0 && char.IsLower(name[0]) && map.TryGetValue(char.ToUpperInvariant(name[0]) + name[1..], out m)) return m;
        return null;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    private static Dictionary<string, MemberInfo> Build(Type type)
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral || Hidden.Contains(f.Name)) continue;
            map[f.Name] = f;
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length != 0 || Hidden.Contains(p.Name)) continue;
            if (p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true }) continue;
            map.TryAdd(p.Name, p);
        }
        return map;
    }
}
