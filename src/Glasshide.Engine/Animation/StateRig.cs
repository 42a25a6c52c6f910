using Glasshide.Engine.Core;

namespace Glasshide.Engine.Animation;

/// <summary>A state bound to one controller: its clips, the channels they drive and the transitions leaving it.</summary>
internal sealed class StateRig
{
    public StateRig(string name, float speed, int layer, MotionRig[] motions, float[] thresholds, int blendParameter, int[] channels)
    {
        Name = name;
        Speed = speed;
        Layer = layer;
        Motions = motions;
        Thresholds = thresholds;
        BlendParameter = blendParameter;
        Channels = channels;
        Weights = new float[motions.Length];
    }

    public string Name { get; }

    public float Speed { get; }

    /// <summary>The layer the state plays on unless a call names another.</summary>
    public int Layer { get; }

    /// <summary>No motion: an empty state; one: a plain clip; more: a blend by <see cref="BlendParameter"/>.</summary>
    public MotionRig[] Motions { get; }

    /// <summary>Blend thresholds in rising order, one per motion.</summary>
    public float[] Thresholds { get; }

    public int BlendParameter { get; }

    /// <summary>Every channel some motion of the state drives.</summary>
    public int[] Channels { get; }

    /// <summary>Scratch for the blend weights of the moment.</summary>
    public float[] Weights { get; }

    public TransitionRig[] Outgoing { get; set; } = Array.Empty<TransitionRig>();

    /// <summary>Fills <see cref="Weights"/> for the blend parameter's value: the two motions around it share the weight.</summary>
    public void ComputeWeights(ParameterTable parameters)
    {
        int n = Motions.Length;
        if (n == 0) return;
        Array.Clear(Weights);
        if (n == 1)
        {
            Weights[0] = 1f;
            return;
        }
        float v = BlendParameter >= 0 ? parameters[BlendParameter] : 0f;
        if (!(v > Thresholds[0])) { Weights[0] = 1f; return; }
        if (v >= Thresholds[n - 1]) { Weights[n - 1] = 1f; return; }
        int i = 0;
        while (v >= Thresholds[i + 1]) i++;
        float u = (v - Thresholds[i]) / (Thresholds[i + 1] - Thresholds[i]);
        Weights[i] = 1f - u;
        Weights[i + 1] = u;
    }

    /// <summary>Seconds one full play takes at speed 1: the weighted length of the motions (1 for an empty state).</summary>
    public float Length(ParameterTable parameters)
    {
        if (Motions.Length == 0) return 1f;
        if (Motions.Length == 1) return Motions[0].Clip.Length;
        ComputeWeights(parameters);
        float length = 0f;
        for (int i = 0; i < Motions.Length; i++) length += Weights[i] * Motions[i].Clip.Length;
        return length;
    }

    /// <summary>The motion whose events play: the only one, or the heaviest of a blend.</summary>
    public MotionRig? EventMotion(ParameterTable parameters)
    {
        if (Motions.Length <= 1) return Motions.Length == 0 ? null : Motions[0];
        ComputeWeights(parameters);
        int best = 0;
        for (int i = 1; i < Motions.Length; i++)
        {
            if (Weights[i] > Weights[best]) best = i;
        }
        return Motions[best];
    }

    public override string ToString() => Name;
}

/// <summary>One clip of a state as bound to a controller: which track drives which of the state's channels, and its event calls.</summary>
internal sealed class MotionRig
{
    public MotionRig(AnimationClip clip, int[] trackOfChannel)
    {
        Clip = clip;
        TrackOfChannel = trackOfChannel;
        Calls = new MethodBinding?[clip.Events.Count];
        Resolved = new bool[clip.Events.Count];
    }

    public AnimationClip Clip { get; }

    /// <summary>For each of the state's channels, the index of the clip's track that drives it, or -1.</summary>
    public int[] TrackOfChannel { get; }

    /// <summary>The event calls, found on first use (null when no behaviour has the method).</summary>
    public MethodBinding?[] Calls { get; }

    public bool[] Resolved { get; }

    /// <summary>Clip time in seconds at a normalised time: wrapped for a loop, held at the end otherwise.</summary>
    public float ClipTime(double normalized)
    {
        double p = Clip.Loop ? normalized - Math.Floor(normalized) : Math.Min(normalized, 1.0);
        return (float)(p * Clip.Length);
    }
}

/// <summary>A transition bound to the controller's states and parameters.</summary>
internal sealed class TransitionRig
{
    public required StateRig To { get; init; }

    public required float Duration { get; init; }

    public required float Offset { get; init; }

    public required float? ExitTime { get; init; }

    public required ConditionRig[] Conditions { get; init; }

    public bool Holds(ParameterTable parameters, StateRig? current, double time)
    {
        if (ExitTime is float exit && (current == null || time < exit)) return false;
        foreach (var c in Conditions)
        {
            if (!c.Holds(parameters)) return false;
        }
        return true;
    }

    /// <summary>Uses up the triggers the transition tested.</summary>
    public void ConsumeTriggers(ParameterTable parameters)
    {
        foreach (var c in Conditions)
        {
            if (c.Mode == ConditionMode.True && parameters.KindOf(c.Parameter) == ParameterKind.Trigger) parameters.Set(c.Parameter, 0f);
        }
    }
}

internal readonly record struct ConditionRig(int Parameter, ConditionMode Mode, float Threshold)
{
    public bool Holds(ParameterTable parameters)
    {
        float v = parameters[Parameter];
        if (parameters.KindOf(Parameter) == ParameterKind.Int) v = MathF.Round(v);
        return Mode switch
        {
            ConditionMode.True => v != 0f,
            ConditionMode.False => v == 0f,
            ConditionMode.Greater => v > Threshold,
            ConditionMode.Less => v < Threshold,
            ConditionMode.Equals => v == Threshold,
            ConditionMode.NotEquals => v != Threshold,
            _ => false,
        };
    }
}
