using System.Numerics;

namespace Glasshide.Engine.Animation;

public sealed partial class AnimationController
{
    /// <summary>A loop far shorter than one step fires the events of at most this many passes per step.</summary>
    private const int MaxPassesPerStep = 256;

    /// <summary>
    /// One animation step: every layer's state moves on by <paramref name="dt"/> × <see cref="Speed"/> × the state's
    /// speed, fires the events it passed, ends a finished fade and takes a transition whose conditions hold; then
    /// the pose is sampled onto the objects. With nothing moving (a step of 0) and nothing changed, the objects are
    /// left alone.
    /// </summary>
    internal void Advance(float dt)
    {
        EnsureBound();
        var bound = rig!;
        float step = dt * Speed;
        if (!(step > 0f) || float.IsInfinity(step)) step = 0f;
        var layers = bound.Layers;
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer.State != null && step > 0f)
            {
                poseDirty = true;
                if (!Move(layer, layer.State, step)) return;
            }
            if (layer.Fading && layer.Time - layer.FadeStart >= layer.FadeLength) layer.Fading = false;
            if (!layer.Fading) TryTransitions(layer, i);
        }
        if (poseDirty || sampledParameterChanges != parameters.Changes) Sample();
    }

    /// <summary>Moves a layer's time on and fires the events passed; false when an event call stopped this controller.</summary>
    private bool Move(LayerPlayback layer, StateRig state, float step)
    {
        if (!(state.Speed > 0f)) return true;
        double length = state.Length(parameters);
        double p0 = layer.Time;
        double p1 = p0 + step * state.Speed / length;
        layer.Time = p1;
        bool includeStart = layer.IncludeStart;
        layer.IncludeStart = false;
        var motion = state.EventMotion(parameters);
        if (motion == null || motion.Clip.Events.Count == 0) return true;
        return FireEvents(layer, motion, p0, p1, includeStart);
    }

    /// <summary>
    /// Fires, in time order, every event whose time lies in (p0, p1] of normalised time ([p0, p1] in the first step
    /// of a play): once per pass, so a loop fires each event once per wrap and a long step fires all it crossed.
    /// Stops when a call moved the layer on, and returns false when one took the controller out of play.
    /// </summary>
    private bool FireEvents(LayerPlayback layer, MotionRig motion, double p0, double p1, bool includeStart)
    {
        var clip = motion.Clip;
        var events = clip.Events;
        int version = layer.Version;
        var bound = rig;
        double length = clip.Length;
        long firstPass = 0, lastPass = 0;
        if (clip.Loop)
        {
            firstPass = (long)Math.Floor(p0);
            lastPass = (long)Math.Floor(p1);
            if (lastPass - firstPass > MaxPassesPerStep) firstPass = lastPass - MaxPassesPerStep;
        }
        else if (p0 > 1.0)
        {
            return true;
        }
        for (long pass = Math.Max(0, firstPass); pass <= lastPass; pass++)
        {
            for (int j = 0; j < events.Count; j++)
            {
                double at = pass + events[j].Time / length;
                if (at < p0 || (at == p0 && !includeStart)) continue;
                if (at > p1) return true;
                Call(motion, j);
                if (!live || rig != bound) return false;
                // The call started another play on this layer: the rest of this pass belongs to the old one.
                if (layer.Version != version) return true;
            }
        }
        return true;
    }

    private void Call(MotionRig motion, int index)
    {
        if (!motion.Resolved[index])
        {
            motion.Resolved[index] = true;
            motion.Calls[index] = ResolveEvent(motion.Clip, motion.Clip.Events[index]);
        }
        motion.Calls[index]?.Invoke();
    }

    /// <summary>
    /// Binds the event calls that find their method now, so a first play in the middle of the hunt makes nothing; an
    /// event that finds none is left to its first use, which says so in the log.
    /// </summary>
    private void ResolveEventsAhead()
    {
        var states = rig!.States;
        for (int i = 0; i < states.Length; i++)
        {
            var motions = states[i].Motions;
            for (int m = 0; m < motions.Length; m++)
            {
                var motion = motions[m];
                var events = motion.Clip.Events;
                for (int j = 0; j < events.Count; j++)
                {
                    if (motion.Resolved[j] || FindEventTarget(events[j]) is not { } b) continue;
                    motion.Resolved[j] = true;
                    motion.Calls[j] = Core.MethodBinding.To(b, events[j].Method, events[j].Argument);
                }
            }
        }
    }

    private Core.Behaviour? FindEventTarget(AnimationEvent e)
    {
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Core.Behaviour b || b.IsDestroyed) continue;
            if (e.Component != null && b.GetType().Name != e.Component) continue;
            if (Core.BoundMethod.FindAccepting(b.GetType(), e.Method, e.ArgumentKind) == null) continue;
            return b;
        }
        return null;
    }

    private Core.MethodBinding? ResolveEvent(AnimationClip clip, AnimationEvent e)
    {
        if (FindEventTarget(e) is { } b) return Core.MethodBinding.To(b, e.Method, e.Argument);
        Warn("event:" + e.Method, $"plays clip '{clip}', whose event '{e.Method}' finds no public method of that name on a behaviour of the object");
        return null;
    }

    private void TryTransitions(LayerPlayback layer, int index)
    {
        var current = layer.State;
        if (current != null)
        {
            foreach (var t in current.Outgoing)
            {
                if (t.Holds(parameters, current, layer.Time)) { Take(layer, t); return; }
            }
        }
        foreach (var t in rig!.AnyState)
        {
            if (t.To.Layer != index || t.To == current) continue;
            if (t.Holds(parameters, current, layer.Time)) { Take(layer, t); return; }
        }
    }

    private void Take(LayerPlayback layer, TransitionRig t)
    {
        t.ConsumeTriggers(parameters);
        StartState(layer, t.To, t.Offset, t.Duration);
    }

    // ----- sampling -----

    /// <summary>Samples every layer, composes them over the rest values and writes the result to the objects.</summary>
    private void Sample()
    {
        poseDirty = false;
        sampledParameterChanges = parameters.Changes;
        var bound = rig!;
        var channels = bound.Channels;
        var final = bound.Final;
        for (int c = 0; c < channels.Length; c++) final[c] = channels[c].Rest;
        var layers = bound.Layers;
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            SampleLayer(bound, layer);
            float weight = i == 0 ? 1f : layer.Weight;
            if (weight <= 0f) continue;
            for (int c = 0; c < channels.Length; c++)
            {
                if (!layer.OutWrites[c]) continue;
                final[c] = weight >= 1f ? layer.Out[c] : AnimationTrack.Blend(channels[c].Property, final[c], layer.Out[c], weight);
            }
        }
        for (int c = 0; c < channels.Length; c++) channels[c].Apply(final[c]);
    }

    private void SampleLayer(ControllerRig bound, LayerPlayback layer)
    {
        var channels = bound.Channels;
        Array.Clear(layer.OutWrites);
        if (layer.State != null) SampleState(bound, layer.State, layer.Time, layer.Out, layer.OutWrites);
        if (!layer.Fading) return;
        float f = layer.FadeProgress;
        for (int c = 0; c < channels.Length; c++)
        {
            bool from = layer.FromWrites[c], to = layer.OutWrites[c];
            if (!from && !to) continue;
            var a = from ? layer.From[c] : channels[c].Rest;
            var b = to ? layer.Out[c] : channels[c].Rest;
            layer.Out[c] = AnimationTrack.Blend(channels[c].Property, a, b, f);
            layer.OutWrites[c] = true;
        }
    }

    private void SampleState(ControllerRig bound, StateRig state, double time, Vector4[] output, bool[] writes)
    {
        var motions = state.Motions;
        if (motions.Length == 0) return;
        var channels = bound.Channels;
        var stateChannels = state.Channels;
        if (motions.Length == 1)
        {
            var m = motions[0];
            float t = m.ClipTime(time);
            for (int u = 0; u < stateChannels.Length; u++)
            {
                int c = stateChannels[u];
                int track = m.TrackOfChannel[u];
                output[c] = track >= 0 ? m.Clip.Tracks[track].Sample(t) : channels[c].Rest;
                writes[c] = true;
            }
            return;
        }

        // A blend: the weighted sum of the motions, a channel a motion lacks counting at its rest value.
        state.ComputeWeights(parameters);
        var sum = bound.Blend;
        for (int u = 0; u < stateChannels.Length; u++) sum[stateChannels[u]] = Vector4.Zero;
        for (int i = 0; i < motions.Length; i++)
        {
            float w = state.Weights[i];
            if (w <= 0f) continue;
            var m = motions[i];
            float t = m.ClipTime(time);
            for (int u = 0; u < stateChannels.Length; u++)
            {
                int c = stateChannels[u];
                int track = m.TrackOfChannel[u];
                var v = track >= 0 ? m.Clip.Tracks[track].Sample(t) : channels[c].Rest;
                if (channels[c].Property == TrackProperty.Rotation && Vector4.Dot(sum[c], v) < 0f) v = -v;
                sum[c] += w * v;
            }
        }
        for (int u = 0; u < stateChannels.Length; u++)
        {
            int c = stateChannels[u];
            var v = sum[c];
            switch (channels[c].Property)
            {
                case TrackProperty.Rotation:
                    v = v.LengthSquared() > 1e-12f ? Vector4.Normalize(v) : channels[c].Rest;
                    break;
                case TrackProperty.Active:
                    v = new Vector4(v.X >= 0.5f ? 1f : 0f, 0f, 0f, 0f);
                    break;
            }
            output[c] = v;
            writes[c] = true;
        }
    }
}
