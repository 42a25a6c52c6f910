using Glasshide.Engine.Core;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Animation;

/// <summary>
/// Plays named states of clips on its object and the objects below it: one current state per layer, cross-fades,
/// parameters that drive transitions and blend states, and events that call public methods of the object's
/// behaviours. The animation step of every frame advances it (after the timed calls, before the late ticks).
/// </summary>
/// <remarks>
/// Every property any of its clips animates is written each time it samples: by the base layer's state, by
/// higher layers over it by their weights, and where no state drives it, its rest value (the value it had when
/// the controller bound). Behaviours should therefore move objects the controller does not animate (for one,
/// keep clips off the root when a behaviour moves the object itself). The controller binds on its first use —
/// a call, or its first frame — so states given in code before then are taken; after that <see cref="Rebind"/>
/// takes changes. Deactivating the object stops it; activating it again starts every layer at its default state,
/// keeping parameters and layer weights.
/// </remarks>
public sealed partial class AnimationController : Component, IDataChecked
{
    private readonly ParameterTable parameters = new();
    private ControllerRig? rig;
    private bool live;
    private bool restartOnActivation;
    private bool poseDirty = true;
    private int sampledParameterChanges = -1;
    private HashSet<string>? warned;

    // ----- scene data -----

    /// <summary>The states, by unique name.</summary>
    public List<AnimationState> States { get; set; } = new();

    /// <summary>The layers by index; without any there is one base layer. States on higher layers add layers.</summary>
    public List<AnimationLayer> Layers { get; set; } = new();

    /// <summary>Parameters with their starting values; those not declared start at 0 when first set.</summary>
    public List<AnimationParameter> Parameters { get; set; } = new();

    /// <summary>Cross-fades the controller starts by itself, tested in the order given.</summary>
    public List<AnimationTransition> Transitions { get; set; } = new();

    /// <summary>The state the base layer plays at start (a base layer entry in <see cref="Layers"/> may name it instead).</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Speed of the whole controller, multiplying every state's own speed (an animal running faster each round).</summary>
    public float Speed { get; set; } = 1f;

    // ----- playing states -----

    /// <summary>
    /// Plays <paramref name="state"/> on its layer from the start. When it is already that layer's current state this
    /// does nothing, so calling it every frame keeps one play going (and its events firing once per pass).
    /// </summary>
    public void Play(string state)
    {
        if (!TryFind(state, out var s)) return;
        var layer = rig!.Layers[s.Layer];
        if (layer.State == s) return;
        StartState(layer, s, 0, 0);
    }

    /// <summary>
    /// Fades into <paramref name="state"/> over <paramref name="normalizedDuration"/> of its length (0: at once) from the
    /// pose the layer shows now. <paramref name="layer"/> -1 is the state's own layer. An offset of 0 or more starts
    /// the state there (0 restarts it, even when current); the default keeps a current state going untouched.
    /// </summary>
    public void CrossFade(string state, float normalizedDuration, int layer = -1, float normalizedOffset = float.NegativeInfinity)
    {
        if (!TryFind(state, out var s)) return;
        int index = layer < 0 ? s.Layer : layer;
        if (!ValidLayer(index, nameof(CrossFade))) return;
        var playback = rig!.Layers[index];
        if (float.IsNegativeInfinity(normalizedOffset))
        {
            if (playback.State == s) return;
            normalizedOffset = 0f;
        }
        double offset = normalizedOffset >= 0f && float.IsFinite(normalizedOffset) ? normalizedOffset : 0.0;
        double fade = normalizedDuration > 0f && float.IsFinite(normalizedDuration) ? normalizedDuration : 0.0;
        StartState(playback, s, offset, fade);
    }

    /// <summary>True when the controller has a state of that name.</summary>
    public bool HasState(string state)
    {
        EnsureBound();
        return state != null && rig!.ByName.ContainsKey(state);
    }

    /// <summary>Name of the current state of <paramref name="layer"/> ("" when it plays none).</summary>
    public string CurrentState(int layer = 0)
    {
        EnsureBound();
        return layer >= 0 && layer < rig!.Layers.Length ? rig.Layers[layer].State?.Name ?? "" : "";
    }

    /// <summary>How far the current state of <paramref name="layer"/> has played: 1 is one full play, 2.5 halfway through a loop's third pass.</summary>
    public float NormalizedTime(int layer = 0)
    {
        EnsureBound();
        return layer >= 0 && layer < rig!.Layers.Length && rig.Layers[layer].State != null ? (float)rig.Layers[layer].Time : 0f;
    }

    /// <summary>True while <paramref name="layer"/> is fading into its current state.</summary>
    public bool IsInTransition(int layer = 0)
    {
        EnsureBound();
        return layer >= 0 && layer < rig!.Layers.Length && rig.Layers[layer].Fading;
    }

    /// <summary>Layers of the controller: those listed, or as many as its states' layers need (at least one).</summary>
    public int LayerCount
    {
        get
        {
            EnsureBound();
            return rig!.Layers.Length;
        }
    }

    /// <summary>Sets how strongly <paramref name="layer"/> overrides the layers below it (clamped to 0..1; the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if (!ValidLayer(layer, nameof(SetLayerWeight))) return;
        float w = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
        if (rig!.Layers[layer].Weight == w) return;
        rig.Layers[layer].Weight = w;
        poseDirty = true;
    }

    /// <summary>The override weight of <paramref name="layer"/> (0 for a layer that is not there).</summary>
    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return layer >= 0 && layer < rig!.Layers.Length ? rig.Layers[layer].Weight : 0f;
    }

    // ----- parameters -----

    /// <summary>Sets a parameter (adding it when new); transitions and blend states read it in the next animation step.</summary>
    public void SetFloat(string name, float value) => parameters.Set(name, ParameterKind.Float, value);

    /// <summary>Sets a whole-number parameter; read in the next animation step.</summary>
    public void SetInteger(string name, int value) => parameters.Set(name, ParameterKind.Int, value);

    /// <summary>Sets a bool parameter; read in the next animation step.</summary>
    public void SetBool(string name, bool value) => parameters.Set(name, ParameterKind.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger: it stays set until a transition testing it is taken (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) => parameters.Set(name, ParameterKind.Trigger, 1f);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => parameters.Set(name, ParameterKind.Trigger, 0f);

    /// <summary>A parameter's value now (0 for a name never set or declared).</summary>
    public float GetFloat(string name) => parameters.Get(name);

    public int GetInteger(string name) => (int)MathF.Round(parameters.Get(name));

    public bool GetBool(string name) => parameters.Get(name) != 0f;

    // ----- building in code -----

    /// <summary>Adds a state (for controllers built in code); the controller binds again at its next use.</summary>
    public AnimationState AddState(string name, AnimationClip? clip, float speed = 1f, int layer = 0)
    {
        var s = new AnimationState { Name = name, Clip = clip, Speed = speed, Layer = layer };
        States.Add(s);
        rig = null;
        return s;
    }

    /// <summary>Binds again to <see cref="States"/>, <see cref="Layers"/>, <see cref="Transitions"/> and <see cref="Parameters"/> as they are now; every layer restarts at its default state.</summary>
    public void Rebind()
    {
        rig = null;
        EnsureBound();
    }

    // ----- engine hooks -----

    internal override void OnActivated()
    {
        live = true;
        World.Animation.Add(this);
        // Only a controller that was stopped starts over: a call made before this first activation (a sibling's
        // enable call, say) stays.
        if (restartOnActivation && rig != null) RestartLayers();
        restartOnActivation = false;
    }

    // A controller that is not live at load (a pooled animal, a bullet) is bound then, with its event calls, rather
    // than at its first play in the middle of the game.
    internal override void OnPrepareDormant()
    {
        EnsureBound();
        ResolveEventsAhead();
    }

    internal override void OnDeactivated()
    {
        live = false;
        restartOnActivation = true;
        World.Animation.Remove(this);
    }

    private bool TryFind(string state, out StateRig s)
    {
        EnsureBound();
        if (state != null && rig!.ByName.TryGetValue(state, out s!)) return true;
        Warn(state ?? "", $"has no state '{state}'");
        s = null!;
        return false;
    }

    private bool ValidLayer(int layer, string call)
    {
        if (layer >= 0 && layer < rig!.Layers.Length) return true;
        Warn("layer " + layer, $"has no layer {layer} ({call}; it has {rig!.Layers.Length})");
        return false;
    }

    private void StartState(LayerPlayback layer, StateRig? state, double offset, double fade)
    {
        layer.Start(state, offset, fade);
        poseDirty = true;
    }

    private void RestartLayers()
    {
        foreach (var l in rig!.Layers)
        {
            l.Start(l.DefaultState, 0, 0);
            Array.Clear(l.OutWrites);
        }
        poseDirty = true;
    }

    /// <summary>Logs a problem once per controller and subject: a call naming a state that is not there should not flood the log every frame.</summary>
    private void Warn(string subject, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!warned.Add(subject)) return;
        string where = IsDestroyed ? "(destroyed)" : Object.Path;
        World.Log.Warn($"AnimationController on {where} {message}");
    }
}
