namespace Glasshide.Engine.Animation;

/// <summary>
/// A cross-fade a controller starts by itself when its conditions hold: from <see cref="From"/> (or from any
/// state when empty) to <see cref="To"/>, optionally not before the state has played to <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimationTransition
{
    /// <summary>The state the transition leaves; empty for any state of the target's layer.</summary>
    public string From { get; set; } = "";

    public string To { get; set; } = "";

    /// <summary>Length of the cross-fade as a fraction of the target state's length (0: at once).</summary>
    public float Duration { get; set; }

    /// <summary>Where the target state starts, as a fraction of its length.</summary>
    public float Offset { get; set; }

    /// <summary>When set, the normalised time (1 = one full play) the state must have reached first.</summary>
    public float? ExitTime { get; set; }

    /// <summary>All must hold; a transition without conditions waits only for its exit time.</summary>
    public List<TransitionCondition> Conditions { get; set; } = new();
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is then used up).</summary>
    True,
    /// <summary>A bool is false.</summary>
    False,
    Greater,
    Less,
    Equals,
    NotEquals,
}

/// <summary>One test of a parameter, written <c>{ "parameter": "speed", "mode": "Greater", "threshold": 0.5 }</c>.</summary>
public sealed class TransitionCondition
{
    public string Parameter { get; set; } = "";

    public ConditionMode Mode { get; set; } = ConditionMode.True;

    public float Threshold { get; set; }
}
