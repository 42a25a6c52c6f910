using Glasshide.Engine.Core;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Animation;

/// <summary>
/// A call a clip makes when its playback passes <see cref="Time"/>: a public method of a behaviour on the
/// controller's own object, with an optional fixed argument.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string method, object? argument = null, string? component = null)
    {
        if (!(time >= 0f) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "an event's time is a finite number of seconds, 0 or more");
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("an event needs a method name", nameof(method));
        if (argument is not (null or int or float or string or bool))
            throw new ArgumentException($"an event's argument is a whole number, a number, a text or true/false, not {argument.GetType().Name}", nameof(argument));
        Time = time;
        Method = method;
        Argument = argument;
        Component = component;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    /// <summary>The public behaviour method called.</summary>
    public string Method { get; }

    /// <summary>The fixed argument (int, float, string or bool), or null for none.</summary>
    public object? Argument { get; }

    /// <summary>Restricts the call to behaviours of this type name, when the object carries several with the method.</summary>
    public string? Component { get; }

    /// <summary>The kind of <see cref="Argument"/>.</summary>
    public ArgumentKind ArgumentKind => Argument switch
    {
        int => ArgumentKind.Int,
        float => ArgumentKind.Float,
        string => ArgumentKind.String,
        bool => ArgumentKind.Bool,
        _ => ArgumentKind.None,
    };

    /// <summary>Where scene data wrote the event's method name (for error messages).</summary>
    internal DataOrigin? Origin { get; set; }

    public override string ToString() => $"{Method} at {Time:0.###} s";
}
