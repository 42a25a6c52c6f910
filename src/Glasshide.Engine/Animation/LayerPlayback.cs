using System.Numerics;

namespace Glasshide.Engine.Animation;

/// <summary>
/// What one layer of a controller is playing: the current state and its normalised time (1 = one full play,
/// counting on through loops), a cross-fade from the pose the layer showed when it began, and the layer's output.
/// </summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(int channels, float weight, StateRig? defaultState)
    {
        Out = new Vector4[channels];
        OutWrites = new bool[channels];
        From = new Vector4[channels];
        FromWrites = new bool[channels];
        Weight = weight;
        DefaultState = defaultState;
    }

    public StateRig? DefaultState { get; }

    public StateRig? State;

    public double Time;

    /// <summary>True until the first step after a (re)start: events right at the start time fire in that step.</summary>
    public bool IncludeStart;

    /// <summary>Bumped at every (re)start, so event calls notice that one of them moved the layer on.</summary>
    public int Version;

    public bool Fading;

    /// <summary>Normalised time of the state when the fade began, and the fade's length in the same units.</summary>
    public double FadeStart;

    public double FadeLength;

    public float Weight;

    public readonly Vector4[] Out;
    public readonly bool[] OutWrites;
    public readonly Vector4[] From;
    public readonly bool[] FromWrites;

    /// <summary>How far the fade has come, 0..1 (1 when not fading).</summary>
    public float FadeProgress => Fading ? (float)Math.Clamp((Time - FadeStart) / FadeLength, 0.0, 1.0) : 1f;

    /// <summary>Starts <paramref name="state"/> at <paramref name="offset"/>, fading over <paramref name="fade"/> of its length from the pose shown last.</summary>
    public void Start(StateRig? state, double offset, double fade)
    {
        if (fade > 0)
        {
            Array.Copy(Out, From, Out.Length);
            Array.Copy(OutWrites, FromWrites, OutWrites.Length);
            Fading = true;
            FadeStart = offset;
            FadeLength = fade;
        }
        else
        {
            Fading = false;
        }
        State = state;
        Time = offset;
        IncludeStart = true;
        Version++;
    }
}
