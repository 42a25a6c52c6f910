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
        var near = NearestName.Among(name, byName.Keys);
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

    /// <summary>
    /// For an error about <paramref name="name"/>, which <paramref name="type"/> does not have: the nearest member it
    /// was likely meant to be, with that member's meaning where its documentation gives one
    /// ("; did you mean 'speed' (running speed, scene units per second)?"), or "" when no member is near.
    /// </summary>
    public static string Hint(Type type, string name)
    {
        var map = Cache.GetOrAdd(type, Build);
        var near = NearestName.Among(name, map.Keys);
        if (near == null) return "";
        // Engine members are written with a small first letter in scene data, as Find accepts them.
        string written = name.Length > 0 && char.IsLower(name[0]) && char.IsUpper(near[0]) ? char.ToLowerInvariant(near[0]) + near[1..] : near;
        var meaning = MemberSummaries.Of(map[near]);
        return meaning == null ? $"; did you mean '{written}'?" : $"; did you mean '{written}' ({Lowered(meaning)})?";
    }

    // A summary reads as a sentence; inside the hint it continues one: no closing full stop, and a plain first word
    // ("The", "Rounds") in small letters, while a name ("AdRequest", "HUD") keeps its capitals.
    private static string Lowered(string summary)
    {
        var s = summary.TrimEnd('.');
        int end = s.IndexOf(' ');
        var first = end < 0 ? s : s[..end];
        bool plain = first.Length > 0 && char.IsUpper(first[0]) && first.Skip(1).All(char.IsLower);
        return plain ? char.ToLowerInvariant(s[0]) + s[1..] : s;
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
