namespace Glasshide.Engine.Platform.Bridge;

/// <summary>A call through the Java-style bridge that cannot be carried out (unknown class, field or method, bad arguments).</summary>
public sealed class BridgeException : Exception
{
    public BridgeException(string message) : base(message) { }
}

/// <summary>
/// A Java-style bridge of the kind a phone build uses to reach the platform: classes by name, objects with
/// constructor arguments, static fields, instance and static calls. On the desktop it reaches a small set of
/// emulated classes; anything else is a <see cref="BridgeException"/>.
/// </summary>
public sealed class JavaBridge
{
    private readonly Dictionary<string, IJavaClassEmulation> classes = new(StringComparer.Ordinal);

    public void Register(IJavaClassEmulation emulation) => classes[emulation.Name] = emulation;

    /// <summary>The class named <paramref name="name"/> ("android.content.Intent").</summary>
    public JavaClass Class(string name) =>
        classes.TryGetValue(name, out var c) ? new JavaClass(this, c) : throw new BridgeException($"no Java class '{name}' on this platform");

    /// <summary>A new object of the class <paramref name="className"/>, made with the given constructor arguments.</summary>
    public JavaObject New(string className, params object?[] args)
    {
        var c = Class(className);
        return new JavaObject(c, c.Emulation.Construct(args));
    }

    internal static object? Unwrap(object? value) => value is JavaObject o ? o.Native : value;

    internal JavaObject? Wrap(object? native)
    {
        if (native == null) return null;
        foreach (var c in classes.Values)
        {
            if (c.Owns(native)) return new JavaObject(new JavaClass(this, c), native);
        }
        throw new BridgeException($"a value of type {native.GetType().Name} has no Java class");
    }
}

/// <summary>A class reached through the bridge.</summary>
public sealed class JavaClass
{
    internal JavaClass(JavaBridge bridge, IJavaClassEmulation emulation)
    {
        Bridge = bridge;
        Emulation = emulation;
    }

    internal JavaBridge Bridge { get; }

    internal IJavaClassEmulation Emulation { get; }

    public string Name => Emulation.Name;

    /// <summary>A static field read as a text.</summary>
    public string GetStaticString(string field) =>
        Emulation.GetStatic(field) as string ?? throw new BridgeException($"{Name}.{field} is not a text field");

    /// <summary>A static field read as an object.</summary>
    public JavaObject GetStaticObject(string field) =>
        Bridge.Wrap(Emulation.GetStatic(field)) ?? throw new BridgeException($"{Name}.{field} is empty");

    /// <summary>A static method call that returns an object.</summary>
    public JavaObject CallStaticObject(string method, params object?[] args) =>
        Bridge.Wrap(Emulation.CallStatic(method, args.Select(JavaBridge.Unwrap).ToArray()))
        ?? throw new BridgeException($"{Name}.{method} returned nothing");
}

/// <summary>An object reached through the bridge.</summary>
public sealed class JavaObject
{
    internal JavaObject(JavaClass javaClass, object native)
    {
        Class = javaClass;
        Native = native;
    }

    public JavaClass Class { get; }

    internal object Native { get; }

    /// <summary>An instance call without a result.</summary>
    public void Call(string method, params object?[] args) =>
        Class.Emulation.Call(Native, method, args.Select(JavaBridge.Unwrap).ToArray());

    /// <summary>An instance call whose result is an object.</summary>
    public JavaObject CallObject(string method, params object?[] args) =>
        Class.Bridge.Wrap(Class.Emulation.Call(Native, method, args.Select(JavaBridge.Unwrap).ToArray()))
        ?? throw new BridgeException($"{Class.Name}.{method} returned nothing");
}

/// <summary>A desktop stand-in for one Java class.</summary>
public interface IJavaClassEmulation
{
    string Name { get; }

    bool Owns(object native);

    object? GetStatic(string field);

    object Construct(object?[] args);

    object? CallStatic(string method, object?[] args);

    object? Call(object instance, string method, object?[] args);
}
