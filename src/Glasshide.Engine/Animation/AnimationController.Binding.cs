/*
 * Turns the controller's parameters, states, transitions and layers into the ControllerRig that
 * playback runs on. EnsureBound builds it when rig is null, and Advance calls that before each
 * step. Bind registers the parameters, then BindState and ChannelFor build the states while
 * filling one channel list shared by the whole controller; transitions and layers come after, as
 * they need the finished names and channel count. States and layer buffers refer to channels by
 * index in that list, so its order must not change once a state is bound.
 */
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Animation;

public sealed partial class AnimationController
{
    private void EnsureBound()
    {
        if (rig == null) Bind();
    }

    /// <summary>
    /// Finds the objects the clips animate and notes their rest values, orders blend motions, resolves the names
    /// of transitions and parameters, and starts every layer at its default state. Problems are logged once and
    /// the part concerned is left out; scene data checking reports them before a scene ever runs.
    /// </summary>
    private void Bind()
    {
        foreach (var p in Parameters)
        {
            if (p == null || string.IsNullOrEmpty(p.Name)) continue;
            // Declared parameters go in before transitions and blend states ask for them by name,
            // because those later calls pass Float as the kind and know no start value.
            parameters.GetOrAdd(p.Name, p.Kind, ParameterValue(p.Value));
        }

        var channels = new List<AnimatedChannel>();
        var channelIndex = new Dictionary<(string, TrackProperty), int>();
        var states = new List<StateRig>();
        var byName = new Dictionary<string, StateRig>(StringComparer.Ordinal);
        int layerCount = Math.Max(1, Layers.Count);
        foreach (var s in States)
        {
            if (s == null) continue;
            // The first state of a name wins. A skipped state never reaches BindState, so it adds
            // no channels and no layer.
            if (string.IsNullOrEmpty(s.Name) || byName.ContainsKey(s.Name))
            {
                Warn("state:" + s.Name, $"has a state without a name or a second state named '{s.Name}'; it is left out");
                continue;
            }
            var rigState = BindState(s, channels, channelIndex);
            states.Add(rigState);
            byName.Add(s.Name, rigState);
            // A state may sit on a layer that Layers doesn't list: with Layers empty and a state
            // on layer 2, three layers are made.
            layerCount = Math.Max(layerCount, rigState.Layer + 1);
        }

        var any = new List<TransitionRig>();
        var outgoing = new Dictionary<StateRig, List<TransitionRig>>();
        foreach (var t in Transitions)
        {
            if (t == null) continue;
            if (!byName.TryGetValue(t.To ?? "", out var to))
            {
                Warn("to:" + t.To, $"has a transition to '{t.To}', which is no state; it is left out");
                continue;
            }
            StateRig? from = null;
            // An empty From is no error: from stays null and the transition goes to the any-state
            // list below.
            if (!string.IsNullOrEmpty(t.From) && !byName.TryGetValue(t.From, out from))
            {
                Warn("from:" + t.From, $"has a transition from '{t.From}', which is no state; it is left out");
                continue;
            }
            var conditions = new ConditionRig[t.Conditions?.Count ?? 0];
            for (int i = 0; i < conditions.Length; i++)
            {
                var c = t.Conditions![i];
                // A null condition keeps its slot, as a True test on the parameter with the empty
                // name, so the array stays as long as the data's list.
                conditions[i] = new ConditionRig(parameters.GetOrAdd(c?.Parameter ?? "", ParameterKind.Float), c?.Mode ?? ConditionMode.True, c?.Threshold ?? 0f);
            }
            var rigTransition = new TransitionRig
            {
                To = to,
                Duration = Math.Max(0f, t.Duration),
                Offset = Math.Max(0f, t.Offset),
                ExitTime = t.ExitTime,
                Conditions = conditions,
            };
            // Both lists keep the data's order, which is their priority: TryTransitions takes the
            // first transition that holds, trying the current state's own before the any-state
            // ones.
            if (from == null) any.Add(rigTransition);
            else
            {
                if (!outgoing.TryGetValue(from, out var list)) outgoing[from] = list = new List<TransitionRig>();
                list.Add(rigTransition);
            }
        }
        foreach (var (state, list) in outgoing) state.Outgoing = list.ToArray();

        var layers = new LayerPlayback[layerCount];
        for (int i = 0; i < layerCount; i++)
        {
            var data = i < Layers.Count ? Layers[i] : null;
            // Only layer 0 falls back to the controller's DefaultState. A higher layer that names
            // no default starts without a state and writes nothing until one is played.
            string defaultName = data?.DefaultState is { Length: > 0 } d ? d : i == 0 ? DefaultState ?? "" : "";
            StateRig? defaultState = null;
            if (defaultName.Length > 0 && !byName.TryGetValue(defaultName, out defaultState))
                Warn("default:" + defaultName, $"has '{defaultName}' as a default state, which is no state");
            // The buffers are sized by channels.Count, so every state must be bound before this. A
            // layer without data gets weight 1.
            layers[i] = new LayerPlayback(channels.Count, Math.Clamp(data?.Weight ?? 1f, 0f, 1f), defaultState);
        }

        rig = new ControllerRig(channels.ToArray(), states.ToArray(), byName, any.ToArray(), layers);
        RestartLayers();
    }

    private StateRig BindState(AnimationState s, List<AnimatedChannel> channels, Dictionary<(string, TrackProperty), int> channelIndex)
    {
        var clips = new List<(float Threshold, AnimationClip Clip)>();
        // Blend motions take precedence: when there are any, the state's own Clip is ignored, even
        // if none of the motions has a clip.
        if (s.Motions is { Count: > 0 })
        {
            foreach (var m in s.Motions)
            {
                if (m?.Clip != null) clips.Add((m.Threshold, m.Clip));
            }
            // Motions, thresholds and weights share one index, so the sort must come before the
            // arrays are built. List.Sort isn't stable, so motions with equal thresholds may end
            // up in either order.
            clips.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
        }
        else if (s.Clip != null)
        {
            clips.Add((0f, s.Clip));
        }

        // The state's channels: every (path, property) any of its clips drives and that could be found.
        var stateChannels = new List<int>();
        foreach (var (_, clip) in clips)
        {
            foreach (var track in clip.Tracks)
            {
                int c = ChannelFor(track, clip, channels, channelIndex);
                if (c >= 0 && !stateChannels.Contains(c)) stateChannels.Add(c);
            }
        }
        var motions = new MotionRig[clips.Count];
        for (int m = 0; m < clips.Count; m++)
        {
            var clip = clips[m].Clip;
            var map = new int[stateChannels.Count];
            for (int u = 0; u < map.Length; u++)
            {
                // Playback reads -1 as "this clip has no such track" and uses the channel's rest
                // value. With state channels {4, 7} and a clip whose only track drives channel 7,
                // the map is {-1, 0}. If two tracks of a clip share path and property, the later
                // one wins.
                map[u] = -1;
                for (int t = 0; t < clip.Tracks.Count; t++)
                {
                    var track = clip.Tracks[t];
                    if (channelIndex.TryGetValue((track.Path, track.Property), out int c) && c == stateChannels[u]) map[u] = t;
                }
            }
            motions[m] = new MotionRig(clip, map);
        }
        var thresholds = new float[clips.Count];
        for (int i = 0; i < thresholds.Length; i++) thresholds[i] = clips[i].Threshold;
        // Counts the clips left after filtering, so a blend state with a single usable motion
        // plays as a plain clip and needs no parameter.
        int blend = clips.Count > 1 ? parameters.GetOrAdd(s.BlendParameter ?? "", ParameterKind.Float) : -1;
        // A speed that isn't finite becomes 1, but zero or a negative speed is kept, and Move then
        // leaves the layer's time standing.
        return new StateRig(s.Name, float.IsFinite(s.Speed) ? s.Speed : 1f, Math.Max(0, s.Layer), motions, thresholds, blend, stateChannels.ToArray());
    }

    private int ChannelFor(AnimationTrack track, AnimationClip clip, List<AnimatedChannel> channels, Dictionary<(string, TrackProperty), int> channelIndex)
    {
        var key = (track.Path, track.Property);
        // Failures are stored too, as -1, so a missing object is searched for and logged once,
        // however many clips animate it.
        if (channelIndex.TryGetValue(key, out int existing)) return existing;
        var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        IColorTarget? color = null;
        if (target == null)
        {
            Warn("path:" + track.Path, $"animates '{track.Path}' (clip '{clip}'), which is no object below it");
        }
        else if (track.Property == TrackProperty.Color && (color = target.Object.GetComponent<IColorTarget>()) == null)
        {
            Warn("color:" + track.Path, $"animates the colour of '{track.Path}' (clip '{clip}'), which has nothing to colour");
            target = null;
        }
        int index = -1;
        if (target != null)
        {
            // The index is the count before the add, the place the new channel takes. Clips that
            // animate the same property of the same path share that channel.
            index = channels.Count;
            channels.Add(new AnimatedChannel(track.Property, target, color));
        }
        channelIndex[key] = index;
        return index;
    }

    /// <summary>
    /// Values of every kind are held as floats: true gives 1, false gives 0, and null or a type not
    /// listed, such as a string or a long, gives 0.
    /// </summary>
    private static float ParameterValue(object? value) => value switch
    {
        bool b => b ? 1f : 0f,
        int i => i,
        float f => f,
        double d => (float)d,
        _ => 0f,
    };
}
