using System.Globalization;

namespace Glasshide.Engine.Core;

/// <summary>
/// A call of a public behaviour method named in scene data: a button's click, a slider's value, an animation
/// event. The target object is given by path (empty: the object that holds the binding); the method is looked
/// up on its behaviours once, when the scene is built.
/// </summary>
public sealed class MethodBinding
{
    /// <summary>Path of the object whose behaviour is called; empty for the object holding the binding.</summary>
    public string Target { get; set; } = "";

    /// <summary>The public method's name.</summary>
    public string Method { get; set; } = "";

    /// <summary>Restricts the search to behaviours of this type name, when an object carries several with the method.</summary>
    public string? Component { get; set; }

    /// <summary>A fixed argument for the call (a whole number, a number, a text or true/false), if the method takes one.</summary>
    public object? Argument { get; set; }

    internal Behaviour? ResolvedTarget { get; private set; }

    internal BoundMethod? Resolved { get; private set; }

    /// <summary>The behaviour the call reaches, once bound.</summary>
    public Behaviour? TargetBehaviour => ResolvedTarget;

    internal void Bind(Behaviour target, BoundMethod method)
    {
        ResolvedTarget = target;
        Resolved = method;
    }

    /// <summary>The kind of the fixed argument.</summary>
    public ArgumentKind ArgumentKind => Argument switch
    {
        null => ArgumentKind.None,
        int => ArgumentKind.Int,
        float or double => ArgumentKind.Float,
        string => ArgumentKind.String,
        bool => ArgumentKind.Bool,
        _ => ArgumentKind.None,
    };

    /// <summary>Calls the method with the fixed argument (or none). A failure is contained and logged.</summary>
    public void Invoke()
    {
        var t = ResolvedTarget;
        var m = Resolved;
        if (t == null || m == null || t.IsDestroyed) return;
        try
        {
            switch (Argument)
            {
                case int i: m.Invoke(t, i); break;
                case float f: m.Invoke(t, f); break;
                case double d: m.Invoke(t, (float)d); break;
                case string s: m.Invoke(t, s); break;
                case bool b: m.Invoke(t, b); break;
                default: m.Invoke(t); break;
            }
        }
        catch (Exception e)
        {
            t.World.Guard.Report(t, m.Name, e);
        }
    }

    /// <summary>Calls the method with a value from the widget (a slider's float), unless a fixed argument is set.</summary>
    public void Invoke(float value) => InvokeWith(value, static (m, t, v) => m.Invoke(t, v));

    /// <summary>Calls the method with a value from the widget (a toggle's state), unless a fixed argument is set.</summary>
    public void Invoke(bool value) => InvokeWith(value, static (m, t, v) => m.Invoke(t, v));

    /// <summary>Calls the method with an int (an animation event's argument), unless a fixed argument is set.</summary>
    public void Invoke(int value) => InvokeWith(value, static (m, t, v) => m.Invoke(t, v));

    // A fixed argument wins over the value the caller offers; a failure is contained and logged.
    private void InvokeWith<T>(T value, Action<BoundMethod, Behaviour, T> call)
    {
        if (Argument != null)
        {
            Invoke();
            return;
        }
        var t = ResolvedTarget;
        var m = Resolved;
        if (t == null || m == null || t.IsDestroyed) return;
        try { call(m, t, value); }
        catch (Exception e) { t.World.Guard.Report(t, m.Name, e); }
    }

    /// <summary>Binds in code (tests, engine pieces built without scene data).</summary>
    public static MethodBinding To(Behaviour target, string method, object? argument = null)
    {
        var b = new MethodBinding { Method = method, Argument = argument };
        var kind = b.ArgumentKind;
        var bound = BoundMethod.FindAccepting(target.GetType(), method, kind)
            ?? throw new ArgumentException(BoundMethod.Describe(target.GetType(), method, kind));
        b.Bind(target, bound);
        return b;
    }

    public override string ToString() =>
        $"{(string.IsNullOrEmpty(Target) ? "." : Target)}:{Method}{(Argument == null ? "" : "(" + Convert.ToString(Argument, CultureInfo.InvariantCulture) + ")")}";
}

/// <summary>
/// Marks a binding field or list of a component with the kind of value its calls pass (a slider: float;
/// a toggle: bool). Scene data checking then demands methods that take it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BindingValueAttribute : Attribute
{
    public BindingValueAttribute(ArgumentKind kind) => Kind = kind;

    public ArgumentKind Kind { get; }
}
