/*
 * Reports mistakes in the controller's data through ComponentDataCheck, without building a rig or
 * playing anything. CheckData first collects the state names and the declared parameters, because
 * the later passes over states, layers and transitions look references up in them.
 * CheckParameterUse compares a parameter's kind with the way it is used, and CheckClip tests a
 * clip's tracks and events against the holding object. An error doesn't end the check, so one run
 * lists the problems of all parts; null entries are skipped.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Animation;

public sealed partial class AnimationController
{
    /// <summary>
    /// Checks the controller's scene data as a whole: names that states, layers and transitions give each other,
    /// parameters and their uses, and for every clip the objects its tracks animate and the methods its events call
    /// on the holding object's behaviours.
    /// </summary>
    void IDataChecked.CheckData(ComponentDataCheck check)
    {
        // Ordinal comparison makes names case-sensitive, as in Bind: "Run" and "run" are two
        // states. For a repeated name the first state stays in the table.
        var states = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        for (int i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (s == null) continue;
            if (string.IsNullOrEmpty(s.Name)) check.Error(check.At(nameof(States), $"[{i}].name"), "name", "a state needs a name");
            else if (!states.TryAdd(s.Name, s)) check.Error(check.At(nameof(States), $"[{i}].name"), s.Name, $"a second state named '{s.Name}'");
        }

        var declared = new Dictionary<string, ParameterKind>(StringComparer.Ordinal);
        for (int i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (p == null) continue;
            var at = check.At(nameof(Parameters), $"[{i}]");
            if (string.IsNullOrEmpty(p.Name)) { check.Error(at, "name", "a parameter needs a name"); continue; }
            // The first declaration sets the kind that later uses are checked against; a repeated
            // one still has its own start value checked below.
            if (!declared.TryAdd(p.Name, p.Kind)) check.Error(at, p.Name, $"a second parameter named '{p.Name}'");
            // No value is fine, since binding then starts the parameter at 0. Float and Int accept
            // each other's numbers, so 1.5 passes for an Int, while a string or a double fits no
            // kind.
            bool fits = p.Value switch
            {
                null => true,
                bool => p.Kind is ParameterKind.Bool or ParameterKind.Trigger,
                int or float => p.Kind is ParameterKind.Float or ParameterKind.Int,
                _ => false,
            };
            if (!fits) check.Error(check.At(nameof(Parameters), $"[{i}].value"), p.Name, $"parameter '{p.Name}' is a {p.Kind} and cannot start as {p.Value}");
        }

        // Shared by all states, so a clip used by several is checked once and its errors name the
        // first state that uses it.
        var checkedClips = new HashSet<AnimationClip>();
        for (int i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (s == null) continue;
            if (s.Layer < 0) check.Error(check.At(nameof(States), $"[{i}].layer"), s.Name, "a state's layer is 0 or more");
            // Covers both a null and an empty list. Such a state is a plain one, and having no
            // clip either is allowed.
            if (s.Motions is not { Count: > 0 })
            {
                if (s.Clip != null) CheckClip(check, s.Clip, s.Name, checkedClips);
                continue;
            }
            // Binding would play the motions and drop the clip without a word, so the conflict is
            // reported here.
            if (s.Clip != null) check.Error(check.At(nameof(States), $"[{i}].clip"), s.Name, $"state '{s.Name}' has both a clip and blend motions");
            if (string.IsNullOrEmpty(s.BlendParameter))
                check.Error(check.At(nameof(States), $"[{i}].blendParameter"), s.Name, $"blend state '{s.Name}' needs a 'blendParameter'");
            else
                CheckParameterUse(check, declared, s.BlendParameter, check.At(nameof(States), $"[{i}].blendParameter"), numeric: true);
            // Thresholds must differ within one state only, so the set is made anew for each. A
            // motion without a clip still claims its threshold.
            var thresholds = new HashSet<float>();
            for (int m = 0; m < s.Motions.Count; m++)
            {
                var motion = s.Motions[m];
                if (motion == null) continue;
                var at = check.At(nameof(States), $"[{i}].motions[{m}]");
                if (motion.Clip == null) check.Error(at, s.Name, $"a motion of blend state '{s.Name}' needs a clip");
                else CheckClip(check, motion.Clip, s.Name, checkedClips);
                if (!thresholds.Add(motion.Threshold)) check.Error(at, s.Name, $"two motions of blend state '{s.Name}' have the threshold {motion.Threshold}");
            }
        }

        // An empty default is allowed here and for layers; only a name that matches no state is an
        // error.
        if (!string.IsNullOrEmpty(DefaultState) && !states.ContainsKey(DefaultState))
            check.Error(check.At(nameof(DefaultState)), DefaultState, $"the default state '{DefaultState}' is no state of this controller");
        for (int i = 0; i < Layers.Count; i++)
        {
            var l = Layers[i];
            if (l == null) continue;
            if (!string.IsNullOrEmpty(l.DefaultState) && !states.ContainsKey(l.DefaultState))
                check.Error(check.At(nameof(Layers), $"[{i}].defaultState"), l.DefaultState, $"layer {i}'s default state '{l.DefaultState}' is no state of this controller");
            // Written as a negated range so that NaN, which fails every comparison, is reported as
            // well. Bind would clamp a weight of 1.5 to 1, but here it is an error.
            if (!(l.Weight >= 0f && l.Weight <= 1f))
                check.Error(check.At(nameof(Layers), $"[{i}].weight"), l.Name, $"a layer's weight is from 0 to 1, not {l.Weight}");
        }

        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t == null) continue;
            // The target is required, but an empty From below is valid and means the transition
            // can leave any state.
            if (string.IsNullOrEmpty(t.To) || !states.ContainsKey(t.To))
                check.Error(check.At(nameof(Transitions), $"[{i}].to"), t.To ?? "", $"transition {i} goes to '{t.To}', which is no state of this controller");
            if (!string.IsNullOrEmpty(t.From) && !states.ContainsKey(t.From))
                check.Error(check.At(nameof(Transitions), $"[{i}].from"), t.From, $"transition {i} leaves '{t.From}', which is no state of this controller");
            // The negated comparisons catch NaN too. The three values share one error, placed on
            // the transition as a whole.
            if (!(t.Duration >= 0f) || !(t.Offset >= 0f) || t.ExitTime is < 0f)
                check.Error(check.At(nameof(Transitions), $"[{i}]"), t.To ?? "", "a transition's duration, offset and exit time are 0 or more");
            for (int c = 0; c < (t.Conditions?.Count ?? 0); c++)
            {
                var condition = t.Conditions![c];
                if (condition == null) continue;
                // True and False test a switch, and all other modes compare with a threshold. This
                // decides which parameter kinds the condition may use.
                bool numeric = condition.Mode is not (ConditionMode.True or ConditionMode.False);
                CheckParameterUse(check, declared, condition.Parameter, check.At(nameof(Transitions), $"[{i}].conditions[{c}].parameter"), numeric);
            }
        }
    }

    private static void CheckParameterUse(ComponentDataCheck check, Dictionary<string, ParameterKind> declared, string name, DataOrigin at, bool numeric)
    {
        // A null name is looked up as the empty one, which is never declared, so it is reported
        // here and the name is not null further down.
        if (!declared.TryGetValue(name ?? "", out var kind))
        {
            check.Error(at, name ?? "", $"parameter '{name}' is not declared in 'parameters'");
            return;
        }
        bool isNumber = kind is ParameterKind.Float or ParameterKind.Int;
        // Use and kind must agree both ways. Greater on a Bool gives numeric true and isNumber
        // false, and the message points to True and False; True on a Float gives the reverse and
        // points to the comparisons.
        if (numeric != isNumber)
            check.Error(at, name!, numeric
                ? $"parameter '{name}' is a {kind}: it is tested with the modes True or False"
                : $"parameter '{name}' is a {kind}: it is tested with Greater, Less, Equals or NotEquals");
    }

    private static void CheckClip(ComponentDataCheck check, AnimationClip clip, string state, HashSet<AnimationClip> done)
    {
        // Add returns false for a clip already in the set, which ends the repeat visit before
        // anything is reported twice.
        if (!done.Add(clip)) return;
        // Errors in a clip from another file are placed in that file, so the suffix says which
        // controller's file led there. It is empty when the clip has no origin or shares the
        // controller's file.
        string from = clip.Origin is { } o && o.File != check.File ? $" (used by {check.File})" : "";
        foreach (var track in clip.Tracks)
        {
            // A track without an origin of its own is reported at the controller's States list, so
            // the error still has a place.
            var at = track.Origin ?? check.At(nameof(States));
            // The colour test runs only if the object exists, so a wrong path gives one error
            // instead of two.
            if (!check.HasObject(track.Path))
                check.Error(at, track.Path, $"track path '{track.Path}' of state '{state}' leads to no object below '{check.HolderPath}'{from}");
            else if (track.Property == TrackProperty.Color && !check.HasComponent(track.Path, typeof(IColorTarget)))
                check.Error(at, track.Path, $"the colour track on '{track.Path}' of state '{state}' finds nothing to colour there (no renderer){from}");
        }
        foreach (var e in clip.Events)
        {
            // This binding only carries the event's data into the check and is never invoked. The
            // argument kind is passed beside it, as playback also picks a method by name and
            // argument kind.
            var binding = new MethodBinding { Method = e.Method, Argument = e.Argument, Component = e.Component };
            if (check.MethodProblem(binding, e.ArgumentKind) is { } problem)
                check.Error(e.Origin ?? check.At(nameof(States)), e.Method, $"event of state '{state}': {problem}{from}");
        }
    }
}
