using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Glasshide.Engine.Core;

/// <summary>The kind of the one argument a method bound by name takes, if any.</summary>
public enum ArgumentKind
{
    None,
    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// A public method of a behaviour type, found by name once and compiled into a typed call, so calling it later
/// costs no reflection and no boxing. Only methods declared by behaviour types themselves qualify: the engine's
/// own members (and those of <see cref="object"/>) can never be reached by a name from scene data.
/// </summary>
public sealed class BoundMethod
{
    private static readonly ConcurrentDictionary<(Type, string, ArgumentKind, bool), BoundMethod?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string, bool), BoundMethod?> RoutineCache = new();

    private readonly Action<object>? call0;
    private readonly Action<object, int>? callInt;
    private readonly Action<object, float>? callFloat;
    private readonly Action<object, string?>? callString;
    private readonly Action<object, bool>? callBool;
    private readonly Func<object, IEnumerator?>? routine0;
    private readonly Func<object, object?, IEnumerator?>? routine1;

    private BoundMethod(MethodInfo method, ArgumentKind parameter, bool routine)
    {
        Method = method;
        Parameter = parameter;
        IsRoutine = routine;
        // Typed delegates over the declaring class: behaviours are classes, so every type shares one compiled body
        // of these makers and binding compiles nothing of its own. Each maker names its argument type in code, so a
        // build compiled ahead of time (where no generic method can be made at run time) has every one of them.
        var makers = typeof(Typed<>).MakeGenericType(method.DeclaringType!);
        object? Make(string maker) =>
            makers.GetMethod(maker, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, new object[] { method });
        if (routine)
        {
            routine0 = parameter == ArgumentKind.None ? (Func<object, IEnumerator?>)Make(nameof(Typed<object>.Routine0))! : null;
            routine1 = parameter switch
            {
                ArgumentKind.None => null,
                ArgumentKind.Int => (Func<object, object?, IEnumerator?>)Make(nameof(Typed<object>.RoutineInt))!,
                ArgumentKind.Float => (Func<object, object?, IEnumerator?>)Make(nameof(Typed<object>.RoutineFloat))!,
                ArgumentKind.String => (Func<object, object?, IEnumerator?>)Make(nameof(Typed<object>.RoutineString))!,
                ArgumentKind.Bool => (Func<object, object?, IEnumerator?>)Make(nameof(Typed<object>.RoutineBool))!,
                // A parameter of another type is rare enough to be called through reflection.
                _ => RoutineByReflection(method),
            };
            return;
        }
        switch (parameter)
        {
            case ArgumentKind.None:
                call0 = (Action<object>)Make(nameof(Typed<object>.Call0))!;
                break;
            case ArgumentKind.Int:
                callInt = (Action<object, int>)Make(nameof(Typed<object>.CallInt))!;
                break;
            case ArgumentKind.Float:
                callFloat = (Action<object, float>)Make(nameof(Typed<object>.CallFloat))!;
                break;
            case ArgumentKind.String:
                callString = (Action<object, string?>)Make(nameof(Typed<object>.CallString))!;
                break;
            case ArgumentKind.Bool:
                callBool = (Action<object, bool>)Make(nameof(Typed<object>.CallBool))!;
                break;
        }
    }

    /// <summary>Calls of a method of <typeparamref name="T"/> through delegates bound once (virtual methods dispatch as usual).</summary>
    private static class Typed<T> where T : class
    {
        public static Action<object> Call0(MethodInfo m)
        {
            var d = m.CreateDelegate<Action<T>>();
            return target => d((T)target);
        }

        public static Action<object, int> CallInt(MethodInfo m) => Call1<int>(m);

        public static Action<object, float> CallFloat(MethodInfo m) => Call1<float>(m);

        public static Action<object, string?> CallString(MethodInfo m) => Call1<string?>(m);

        public static Action<object, bool> CallBool(MethodInfo m) => Call1<bool>(m);

        public static Func<object, object?, IEnumerator?> RoutineInt(MethodInfo m) => Routine1<int>(m);

        public static Func<object, object?, IEnumerator?> RoutineFloat(MethodInfo m) => Routine1<float>(m);

        public static Func<object, object?, IEnumerator?> RoutineString(MethodInfo m) => Routine1<string?>(m);

        public static Func<object, object?, IEnumerator?> RoutineBool(MethodInfo m) => Routine1<bool>(m);

        private static Action<object, TArg> Call1<TArg>(MethodInfo m)
        {
            var d = m.CreateDelegate<Action<T, TArg>>();
            return (target, a) => d((T)target, a);
        }

        public static Func<object, IEnumerator?> Routine0(MethodInfo m)
        {
            var d = m.CreateDelegate<Func<T, IEnumerator?>>();
            return target => d((T)target);
        }

        private static Func<object, object?, IEnumerator?> Routine1<TArg>(MethodInfo m)
        {
            var d = m.CreateDelegate<Func<T, TArg, IEnumerator?>>();
            return (target, a) => d((T)target, (TArg)ConvertArgument(a, typeof(TArg))!);
        }
    }

    public MethodInfo Method { get; }

    public string Name => Method.Name;

    /// <summary>The kind of the method's own parameter (None when it takes none).</summary>
    public ArgumentKind Parameter { get; }

    /// <summary>True for a routine method (it returns an enumerator to be resumed by the engine).</summary>
    public bool IsRoutine { get; }

    public void Invoke(object target)
    {
        switch (Parameter)
        {
            case ArgumentKind.None: call0!(target); break;
            case ArgumentKind.Int: callInt!(target, 0); break;
            case ArgumentKind.Float: callFloat!(target, 0f); break;
            case ArgumentKind.String: callString!(target, null); break;
            case ArgumentKind.Bool: callBool!(target, false); break;
        }
    }

    public void Invoke(object target, int value)
    {
        if (callInt != null) callInt(target, value);
        else if (callFloat != null) callFloat(target, value);
        else Invoke(target);
    }

    public void Invoke(object target, float value)
    {
        if (callFloat != null) callFloat(target, value);
        else if (callInt != null) callInt(target, RoundToInt(value));
        else Invoke(target);
    }

    public void Invoke(object target, string? value)
    {
        if (callString != null) callString(target, value);
        else Invoke(target);
    }

    public void Invoke(object target, bool value)
    {
        if (callBool != null) callBool(target, value);
        else Invoke(target);
    }

    /// <summary>Starts the routine method and returns its enumerator (null when it returned none).</summary>
    public IEnumerator? InvokeRoutine(object target, object? argument)
    {
        if (routine0 != null) return routine0(target);
        return routine1!(target, argument);
    }

    /// <summary>Nearest whole number, halves away from zero.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    private static Func<object, object?, IEnumerator?> RoutineByReflection(MethodInfo method)
    {
        var parameterType = method.GetParameters()[0].ParameterType;
        return (target, a) => (IEnumerator?)method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, new[] { ConvertArgument(a, parameterType) }, null);
    }

    private static object? ConvertArgument(object? value, Type parameterType)
    {
        if (value == null) return parameterType.IsValueType ? Activator.CreateInstance(parameterType) : null;
        if (parameterType.IsInstanceOfType(value)) return value;
        // A routine asked for by name may be handed a float where it declares a whole number (a credited
        // score, for one): it gets the nearest whole number rather than a truncated one.
        if (parameterType == typeof(int) && value is float f) return RoundToInt(f);
        if (parameterType == typeof(int) && value is double d) return (int)Math.Round(d, MidpointRounding.AwayFromZero);
        if (parameterType == typeof(float) && value is IConvertible) return Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture);
        return Convert.ChangeType(value, parameterType, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Finds a public method <paramref name="name"/> of behaviour type <paramref name="type"/> taking an argument of
    /// kind <paramref name="argument"/> (or none). With <paramref name="routine"/> the method must return an enumerator.
    /// Returns null when there is none; <see cref="Describe"/> says why in words.
    /// </summary>
    public static BoundMethod? Find(Type type, string name, ArgumentKind argument, bool routine = false) =>
        Cache.GetOrAdd((type, name, argument, routine), static key => Resolve(key.Item1, key.Item2, key.Item3, key.Item4));

    /// <summary>Like <see cref="Find"/> but also accepts a method without a parameter when an argument is offered.</summary>
    public static BoundMethod? FindAccepting(Type type, string name, ArgumentKind argument, bool routine = false) =>
        Find(type, name, argument, routine) ?? (argument != ArgumentKind.None ? Find(type, name, ArgumentKind.None, routine) : null);

    /// <summary>A routine method by name that takes no parameter or exactly one of any convertible kind.</summary>
    public static BoundMethod? FindRoutine(Type type, string name, bool withArgument)
    {
        return RoutineCache.GetOrAdd((type, name, withArgument), static key =>
        {
            foreach (var m in Candidates(key.Item1, key.Item2))
            {
                if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                var ps = m.GetParameters();
                if (!key.Item3 && ps.Length == 0) return new BoundMethod(m, ArgumentKind.None, true);
                if (key.Item3 && ps.Length == 1) return new BoundMethod(m, KindOf(ps[0].ParameterType), true);
            }
            return null;
        });
    }

    /// <summary>Human words for why <paramref name="name"/> cannot be bound on <paramref name="type"/>.</summary>
    public static string Describe(Type type, string name, ArgumentKind argument)
    {
        var found = Candidates(type, name).ToList();
        if (found.Count == 0) return $"'{type.Name}' has no public method '{name}'";
        string wanted = argument == ArgumentKind.None ? "no argument" : $"one {argument.ToString().ToLowerInvariant()} argument";
        return $"'{type.Name}.{name}' does not take {wanted}";
    }

    private static BoundMethod? Resolve(Type type, string name, ArgumentKind argument, bool routine)
    {
        foreach (var m in Candidates(type, name))
        {
            bool isRoutine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
            if (isRoutine != routine) continue;
            if (!routine && m.ReturnType != typeof(void)) continue;
            var ps = m.GetParameters();
            if (argument == ArgumentKind.None && ps.Length == 0) return new BoundMethod(m, ArgumentKind.None, routine);
            if (argument != ArgumentKind.None && ps.Length == 1 && KindOf(ps[0].ParameterType) == argument)
                return new BoundMethod(m, argument, routine);
        }
        return null;
    }

    private static IEnumerable<MethodInfo> Candidates(Type type, string name)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) yield break;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
            var declaring = m.DeclaringType;
            if (declaring == null || !typeof(Behaviour).IsAssignableFrom(declaring) || declaring == typeof(Behaviour)) continue;
            if (declaring.Assembly == typeof(Behaviour).Assembly && IsEngineBase(declaring)) continue;
            yield return m;
        }
    }

    // Engine base classes below Behaviour (none today) would expose engine plumbing; keep them out.
    private static bool IsEngineBase(Type t) => t.IsAbstract;

    private static ArgumentKind KindOf(Type t) =>
        t == typeof(int) ? ArgumentKind.Int
        : t == typeof(float) ? ArgumentKind.Float
        : t == typeof(string) ? ArgumentKind.String
        : t == typeof(bool) ? ArgumentKind.Bool
        : (ArgumentKind)(-1);
}
