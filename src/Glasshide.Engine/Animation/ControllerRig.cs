using System.Numerics;

namespace Glasshide.Engine.Animation;

/// <summary>A controller's data bound to its objects: channels with rest values, states, transitions, layers and sampling scratch.</summary>
internal sealed class ControllerRig
{
    public ControllerRig(AnimatedChannel[] channels, StateRig[] states, Dictionary<string, StateRig> byName, TransitionRig[] anyState, LayerPlayback[] layers)
    {
        Channels = channels;
        States = states;
        ByName = byName;
        AnyState = anyState;
        Layers = layers;
        Final = new Vector4[channels.Length];
        Blend = new Vector4[channels.Length];
    }

    public AnimatedChannel[] Channels { get; }

    public StateRig[] States { get; }

    public Dictionary<string, StateRig> ByName { get; }

    /// <summary>Transitions from any state, each tested on its target's layer.</summary>
    public TransitionRig[] AnyState { get; }

    public LayerPlayback[] Layers { get; }

    /// <summary>The composed pose of the moment, one value per channel.</summary>
    public Vector4[] Final { get; }

    /// <summary>Scratch for summing the motions of a blend state.</summary>
    public Vector4[] Blend { get; }
}
