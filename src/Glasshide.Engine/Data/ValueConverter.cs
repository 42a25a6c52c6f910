/*
 * Converts JSON elements to field values by recursive descent: Convert picks a branch from the
 * declared type, and lists and plain objects call it again for their elements and members.
 * Failures go into a shared error list and come back as null, so one walk can report several
 * errors, and a null result alone does not tell a failure from a JSON null. Only the asset branch
 * asks whether this is a check or a build; plain objects are created and their members set in
 * both. Object references, templates and method bindings are handed to an IReferenceResolver,
 * which decides what they become.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Data;

/// <summary>
/// Turns JSON values of scene data into field values of the declared member type. The same walk checks
/// (before anything runs) and builds (then references become live objects and bindings are bound).
/// </summary>
internal sealed class ValueConverter
{
    private readonly ContentLibrary content;
    /// <summary>
    /// The caller's own list: errors are appended here as the walk goes, so the caller must look at
    /// it to know whether a null meant failure.
    /// </summary>
    private readonly List<SceneDataError> errors;
    private readonly IReferenceResolver resolver;

    public ValueConverter(ContentLibrary content, List<SceneDataError> errors, IReferenceResolver resolver)
    {
        this.content = content;
        this.errors = errors;
        this.resolver = resolver;
    }

    /// <summary>False while checking: references are looked up among nodes, nothing live is touched.</summary>
    public bool Building => resolver.Building;

    /// <summary>
    /// Always gives null, so a branch can record its error and leave in one statement. The error
    /// carries the place of the value itself, not of the field that contains it.
    /// </summary>
    private object? Fail(DataOrigin at, string name, string message)
    {
        errors.Add(new SceneDataError(at.File, at.JsonPath, name, message));
        return null;
    }

    /// <summary>
    /// The order of the branches matters: a type with an asset factory never reaches the later
    /// ones, and Plain takes only what is left. The owner and bindingKind are passed down through
    /// lists unchanged; plain objects keep the owner but take the kind from each member.
    /// </summary>
    public object? Convert(JsonElement v, Type type, DataOrigin at, string name, ObjectNode owner, ArgumentKind bindingKind = ArgumentKind.None)
    {
        // Unwrapped first so that the branches below see only the bare type: null for an int? is a
        // valid null here, while null for an int reaches the int branch and is an error.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }

        var factory = content.Assets.Find(type);
        if (factory != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            try
            {
                // A check looks at the recipe against its budgets; only a build makes the asset. One at a time: a
                // scene may be read on a worker thread while the frame goes on.
                var context = new AssetContext(content, at, resolver.Budget);
                lock (content.Assets.Sync) return Building ? factory.Create(v, context) : factory.Check(v, context);
            }
            catch (SceneDataException e)
            {
                // The factory's errors already name their own places inside the recipe, so they
                // are added as they are instead of being wrapped in one error for the whole field.
                errors.AddRange(e.Errors);
                return null;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException or KeyNotFoundException or IndexOutOfRangeException)
            {
                // A value of the wrong kind deep in a recipe: an error in the data, never a crash.
                return Fail(at, name, $"'{name}' cannot be made from {Describe(v)}: {e.Message}");
            }
        }

        if (type == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            if (v.ValueKind == JsonValueKind.Null) return null;
            return Fail(at, name, $"'{name}' expects a text, not {Describe(v)}");
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            return Fail(at, name, $"'{name}' expects true or false, not {Describe(v)}");
        }
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // also refuses fractions and values beyond 32 bits, so 3.5 and 3000000000 both end in
            // the error.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            return Fail(at, name, $"'{name}' expects a whole number, not {Describe(v)}");
        }
        if (type == typeof(long))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l)) return l;
            return Fail(at, name, $"'{name}' expects a whole number, not {Describe(v)}");
        }
        if (type == typeof(float) || type == typeof(double))
        {
            // A double must pass the same test as a float, but is then read again from the JSON,
            // so 0.1 keeps its double precision instead of being widened from the rounded float.
            if (SceneNumbers.TryRead(v, out float f))
            {
                if (type == typeof(float)) return f;
                return v.GetDouble();
            }
            if (v.ValueKind == JsonValueKind.Number) return Fail(at, name, $"'{name}': {SceneNumbers.Refusal(v)}");
            return Fail(at, name, $"'{name}' expects a number, not {Describe(v)}");
        }
        if (type.IsEnum)
        {
            // IsDefined is needed because Enum.TryParse also accepts numbers written as text, such
            // as "99", and would return a value that has no name.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) return e;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(type, n)) return Enum.ToObject(type, n);
            return Fail(at, name, $"'{name}' expects one of {string.Join(", ", Enum.GetNames(type))}, not {Describe(v)}");
        }
        // These structs must be caught before Plain, which would expect a JSON object with their
        // fields instead of an array.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return Vector(v, type, at, name);
        if (type == typeof(Color)) return ColorValue(v, at, name);
        if (type == typeof(LayerMask)) return Mask(v, at, name);
        if (type == typeof(MethodBinding)) return Binding(v, at, name, owner, bindingKind);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return Reference(v, type, at, name, owner);
        if (type == typeof(object)) return Scalar(v, at, name);

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var list = ConvertList(v, elementType, at, name, owner, bindingKind);
            if (list == null) return null;
            // The array keeps the length of the JSON list. SetValue with null stores the default
            // of a value type, so [1, "x", 3] as int[] becomes 1, 0, 3 with one error, whereas
            // List<int> becomes 1, 3.
            var array = Array.CreateInstance(elementType, list.Count);
            for (int i = 0; i < list.Count; i++) array.SetValue(list[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = ConvertList(v, elementType, at, name, owner, bindingKind);
            if (list == null) return null;
            var typed = (IList)Activator.CreateInstance(type)!;
            foreach (var x in list)
            {
                // A bad element of a list of values has its error already; it is left out rather than crash the walk.
                if (x != null || !elementType.IsValueType) typed.Add(x);
            }
            return typed;
        }
        return Plain(v, type, at, name, owner);
    }

    /// <summary>
    /// Null means only that the value was no list; failed elements stay in the result as nulls so
    /// that positions still match the JSON. Each element's errors carry its index from 0, as in
    /// "points[2]".
    /// </summary>
    private List<object?>? ConvertList(JsonElement v, Type elementType, DataOrigin at, string name, ObjectNode owner, ArgumentKind kind)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Fail(at, name, $"'{name}' expects a list, not {Describe(v)}");
            return null;
        }
        var result = new List<object?>();
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            result.Add(Convert(x, elementType, new DataOrigin(at.File, $"{at.JsonPath}[{i}]"), name, owner, kind));
            i++;
        }
        return result;
    }

    private object? Plain(JsonElement v, Type type, DataOrigin at, string name, ObjectNode owner)
    {
        // Primitives that had no branch above, such as byte, are refused here. The constructor
        // test is for classes only, since Activator can create a struct that declares no
        // constructor.
        if (type.IsAbstract || type.IsInterface || (type.IsClass && type.GetConstructor(Type.EmptyTypes) == null) || type.IsPrimitive || type.IsPointer)
            return Fail(at, name, $"'{name}' has the type {type.Name}, which scene data cannot set");
        // Null for a struct gives its default value without an error, unlike null for a bool or a
        // number.
        if (v.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (v.ValueKind != JsonValueKind.Object) return Fail(at, name, $"'{name}' expects an object with the fields of {type.Name}, not {Describe(v)}");
        // Held as object so that a struct stays in one box: every member is set on that same box,
        // which is then returned. Members the JSON does not name keep what the constructor gave
        // them.
        object target = Activator.CreateInstance(type)!;
        foreach (var p in v.EnumerateObject())
        {
            var fieldAt = new DataOrigin(at.File, $"{at.JsonPath}.{p.Name}");
            var member = MemberMap.Find(type, p.Name);
            if (member == null)
            {
                Fail(fieldAt, p.Name, $"{type.Name} has no field '{p.Name}'{MemberMap.Hint(type, p.Name)}");
                continue;
            }
            // The kind of value a nested binding receives is declared on the member, so it is
            // looked up per member and not inherited from the enclosing field.
            var kind = member.GetCustomAttribute<BindingValueAttribute>()?.Kind ?? ArgumentKind.None;
            var value = Convert(p.Value, MemberMap.MemberType(member), fieldAt, p.Name, owner, kind);
            // A value that failed to convert has its error already; skipping it leaves the member
            // at its initial value.
            if (value == null && MemberMap.MemberType(member).IsValueType) continue;
            try
            {
                MemberMap.Set(member, target, value);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                // An exception thrown by a property setter arrives wrapped by reflection; the
                // inner one has the message that explains the refusal.
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                Fail(fieldAt, p.Name, $"'{p.Name}' cannot take this value: {inner.Message}");
            }
        }
        return target;
    }

    private object? Vector(JsonElement v, Type type, DataOrigin at, string name)
    {
        // A Quaternion takes three numbers, not four, because it is written as Euler angles: [0,
        // 90, 0] becomes MathUtil.Euler(0, 90, 0).
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) || type == typeof(Quaternion) ? 3 : 4;
        // The kind must be tested first, since GetArrayLength throws on anything but an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            string what = type == typeof(Quaternion) ? "three Euler angles in degrees" : $"an array of {n} numbers";
            return Fail(at, name, $"'{name}' expects {what}, not {Describe(v)}");
        }
        if (OutOfRange(v, at, name)) return null;
        var f = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (type == typeof(Vector2)) return new Vector2(f[0], f[1]);
        if (type == typeof(Vector3)) return new Vector3(f[0], f[1], f[2]);
        if (type == typeof(Quaternion)) return MathUtil.Euler(f[0], f[1], f[2]);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private object? ColorValue(JsonElement v, DataOrigin at, string name)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            if (OutOfRange(v, at, name)) return null;
            var f = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            // Three numbers give an opaque colour: [1, 0.5, 0] gets an alpha of 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return Fail(at, name, $"'{name}' expects a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1), not {Describe(v)}");
    }

    /// <summary>True (with the error) when a number of the list <paramref name="v"/> is outside the bounds of scene data.</summary>
    private bool OutOfRange(JsonElement v, DataOrigin at, string name)
    {
        // Counts along only to name the place of the error, as in "[1]" for the second number. The
        // search stops at the first refused number, so a list gives at most one such error.
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (!SceneNumbers.TryRead(x, out _))
            {
                Fail(new DataOrigin(at.File, $"{at.JsonPath}[{i}]"), name, $"'{name}': {SceneNumbers.Refusal(x)}");
                return true;
            }
            i++;
        }
        return false;
    }

    private object? Mask(JsonElement v, DataOrigin at, string name)
    {
        // A bare number is the mask's bits, not a layer: 5 selects layers 0 and 2, while the list
        // [5] selects layer 5 alone.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int m)) return new LayerMask(m);
        if (v.ValueKind == JsonValueKind.Array)
        {
            int mask = 0;
            foreach (var x in v.EnumerateArray())
            {
                // The range matters because C# takes an int's shift count modulo 32, so layer 32
                // would silently select layer 0.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int l) || l is < 0 or > 31)
                    return Fail(at, name, $"'{name}' lists layers as whole numbers from 0 to 31");
                // [0, 2] gives 1 | 4 = 5. A repeated layer changes nothing, and an empty list
                // leaves the mask 0.
                mask |= 1 << l;
            }
            return new LayerMask(mask);
        }
        return Fail(at, name, $"'{name}' expects a layer mask (a number, or a list of layers), not {Describe(v)}");
    }

    private object? Scalar(JsonElement v, DataOrigin at, string name)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                // The target is a plain object, so the spelling picks the boxed type: 2 becomes an
                // int, 2.0 a float. A whole number too large for an int is tried as a float.
                string raw = v.GetRawText();
                if (!raw.Contains('.') && !raw.Contains('e') && !raw.Contains('E') && v.TryGetInt32(out int i)) return i;
                if (SceneNumbers.TryRead(v, out float f)) return f;
                return Fail(at, name, $"'{name}': {SceneNumbers.Refusal(v)}");
            case JsonValueKind.String: return v.GetString();
            case JsonValueKind.True or JsonValueKind.False: return v.GetBoolean();
            case JsonValueKind.Null: return null;
            default: return Fail(at, name, $"'{name}' expects a number, a text or true/false, not {Describe(v)}");
        }
    }

    private object? Reference(JsonElement v, Type type, DataOrigin at, string name, ObjectNode owner)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (type == typeof(SceneObject) && v.ValueKind == JsonValueKind.Object)
        {
            // The count refuses extra properties beside "template", so a misspelt or unsupported
            // key is reported rather than ignored.
            if (!v.TryGetProperty("template", out var tp) || tp.ValueKind != JsonValueKind.String || v.EnumerateObject().Count() != 1)
                return Fail(at, name, $"'{name}' expects an object path or {{\"template\": \"templates/...\"}}");
            return resolver.Template(tp.GetString()!, at);
        }
        if (v.ValueKind != JsonValueKind.String) return Fail(at, name, $"'{name}' expects the path of an object, not {Describe(v)}");
        string path = v.GetString()!;
        return resolver.Reference(path, type, at, name, owner);
    }

    private object? Binding(JsonElement v, DataOrigin at, string name, ObjectNode owner, ArgumentKind valueKind)
    {
        if (v.ValueKind != JsonValueKind.Object) return Fail(at, name, $"'{name}' expects a binding {{\"target\": path, \"method\": name}}, not {Describe(v)}");
        var b = new MethodBinding();
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                // The guards send a known key with a value of the wrong kind to the default case,
                // which records an error and lets the rest of the binding be read.
                case "target" when p.Value.ValueKind == JsonValueKind.String: b.Target = p.Value.GetString()!; break;
                case "method" when p.Value.ValueKind == JsonValueKind.String: b.Method = p.Value.GetString()!; break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: b.Component = p.Value.GetString(); break;
                case "arg": b.Argument = Scalar(p.Value, new DataOrigin(at.File, at.JsonPath + ".arg"), "arg"); break;
                default:
                    Fail(new DataOrigin(at.File, $"{at.JsonPath}.{p.Name}"), p.Name, $"a binding has 'target', 'method', 'component' and 'arg', not '{p.Name}' of this kind");
                    break;
            }
        }
        if (string.IsNullOrEmpty(b.Method)) return Fail(at, name, $"'{name}' binding has no 'method'");
        // An argument written in the data sets the kind the method must take; without one, or with
        // a null one, the kind declared on the member counts.
        var kind = b.Argument != null ? b.ArgumentKind : valueKind;
        return resolver.Bind(b, kind, at, owner) ? b : null;
    }

    /// <summary>
    /// Words a value for error messages. Lists and objects are only named, not printed, so a large
    /// one cannot flood the message.
    /// </summary>
    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(v.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;
}

/// <summary>How references and bindings are checked (among nodes) or resolved (to live objects).</summary>
internal interface IReferenceResolver
{
    bool Building { get; }

    /// <summary>What a check counts the assets of one scene against; null while building.</summary>
    AssetBudget? Budget { get; }

    object? Reference(string path, Type type, DataOrigin at, string name, ObjectNode owner);

    object? Template(string path, DataOrigin at);

    /// <summary>
    /// False makes the converter give null in place of the binding.
    /// </summary>
    bool Bind(MethodBinding binding, ArgumentKind kind, DataOrigin at, ObjectNode owner);
}
