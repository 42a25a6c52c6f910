using Glasshide.Engine.Core;

namespace Glasshide.Engine.Data;

/// <summary>
/// Implemented by engine components whose scene data needs checks across fields or against the object that
/// holds them (names one field gives that another must know, paths below the object, methods of its
/// behaviours). Checking a scene makes a detached instance, sets the converted fields and calls
/// <see cref="CheckData"/>; the instance is never attached or brought to life.
/// </summary>
internal interface IDataChecked
{
    void CheckData(ComponentDataCheck check);
}

/// <summary>What a component's data check may ask about the object holding the component, and where it reports.</summary>
internal sealed class ComponentDataCheck
{
    private readonly NodeChecker checker;
    private readonly List<SceneDataError> errors;
    private readonly ObjectNode holder;
    private readonly DataOrigin component;
    private readonly Dictionary<string, DataOrigin> fields;

    internal ComponentDataCheck(NodeChecker checker, List<SceneDataError> errors, ObjectNode holder, DataOrigin component,
        Dictionary<string, DataOrigin> fields, float worldScale = 1f)
    {
        this.checker = checker;
        this.errors = errors;
        this.holder = holder;
        this.component = component;
        this.fields = fields;
        WorldScale = worldScale;
    }

    /// <summary>
    /// The largest the holder's scale can be once its parents' scales are applied (an upper bound: the largest axis
    /// of each scale multiplied down the tree), for checks of sizes in the world.
    /// </summary>
    public float WorldScale { get; }

    /// <summary>Path of the holding object from the scene's roots (or the template's root).</summary>
    public string HolderPath => holder.PathFromRoot;

    /// <summary>The file the component is written in.</summary>
    public string File => component.File;

    /// <summary>Where the member <paramref name="member"/> (its C# name) was written, followed by <paramref name="suffix"/> ("[2].to").</summary>
    public DataOrigin At(string member, string suffix = "") =>
        fields.TryGetValue(member, out var at)
            ? new DataOrigin(at.File, at.JsonPath + suffix)
            : new DataOrigin(component.File, $"{component.JsonPath}.{char.ToLowerInvariant(member[0])}{member[1..]}{suffix}");

    public void Error(DataOrigin at, string name, string message) => errors.Add(new SceneDataError(at.File, at.JsonPath, name, message));

    /// <summary>True when <paramref name="relativePath"/> ("" for the holder, "Arm/Hand" below it) leads to an object.</summary>
    public bool HasObject(string relativePath) => Find(relativePath) != null;

    /// <summary>True when the object at <paramref name="relativePath"/> carries a component of <paramref name="type"/> (an interface will do).</summary>
    public bool HasComponent(string relativePath, Type type)
    {
        var node = Find(relativePath);
        if (node == null) return false;
        foreach (var c in node.Components)
        {
            if (c.Type != null && type.IsAssignableFrom(c.Type)) return true;
        }
        return false;
    }

    /// <summary>
    /// Why <paramref name="binding"/> (its target relative to the holder; empty for the holder itself) cannot reach a
    /// public behaviour method taking <paramref name="kind"/>, or null when it can.
    /// </summary>
    public string? MethodProblem(MethodBinding binding, ArgumentKind kind) => checker.BindingProblem(binding, kind, holder)?.Message;

    private ObjectNode? Find(string relativePath) =>
        relativePath.Length == 0 ? holder : relativePath.StartsWith('/') ? null : holder.FindDescendant(relativePath);
}
