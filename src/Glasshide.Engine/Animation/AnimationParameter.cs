namespace Glasshide.Engine.Animation;

/// <summary>The kind of a controller parameter.</summary>
public enum ParameterKind
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition uses it.</summary>
    Trigger,
}

/// <summary>A controller parameter declared in scene data with its starting value.</summary>
public sealed class AnimationParameter
{
    public string Name { get; set; } = "";

    public ParameterKind Kind { get; set; } = ParameterKind.Float;

    /// <summary>The starting value: a number, or true/false.</summary>
    public object? Value { get; set; }
}
