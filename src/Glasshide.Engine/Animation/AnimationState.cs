namespace Glasshide.Engine.Animation;

/// <summary>
/// A named state of a controller: one clip, or a blend of clips by a float parameter (<see cref="Motions"/>),
/// or nothing at all (an empty state that only holds the rest pose). Scene data writes it as
/// <c>{ "name": "Run", "clip": "animations/run", "speed": 1, "layer": 0 }</c>.
/// </summary>
public sealed class AnimationState
{
    public string Name { get; set; } = "";

    /// <summary>The state's clip (a clip file's path or an inline clip in scene data).</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed of the state, multiplied by the controller's speed; 0 or below holds it still.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The layer <see cref="AnimationController.Play"/> and cross-fades put the state on unless told otherwise.</summary>
    public int Layer { get; set; }

    /// <summary>For a blend state: the float parameter that places it among <see cref="Motions"/>.</summary>
    public string BlendParameter { get; set; } = "";

    /// <summary>For a blend state: clips at parameter values; between two thresholds the two neighbours blend.</summary>
    public List<BlendMotion> Motions { get; set; } = new();

    public bool IsBlend => Motions.Count > 0;

    public override string ToString() => Name;
}

/// <summary>One clip of a blend state, at full weight when the blend parameter equals <see cref="Threshold"/>.</summary>
public sealed class BlendMotion
{
    public float Threshold { get; set; }

    public AnimationClip? Clip { get; set; }
}
