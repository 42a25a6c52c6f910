namespace Glasshide.Engine.Audio;

/// <summary>
/// How to make one sound: layers of oscillators or noise, each shaped by an envelope and filters, summed and
/// finished by the recipe's own filters, drive and echo. Written as JSON (content/sounds/NAME.json or inline
/// in scene data); the same recipe always gives the same samples.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>Name of an inline recipe (a file's recipe is named after its file).</summary>
    public string? Name { get; set; }

    /// <summary>Seed of every noise draw and jitter of the recipe.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Two channels (layers may pan) instead of one.</summary>
    public bool Stereo { get; set; }

    /// <summary>Length in seconds; when left out, the sound ends where its last layer (and echo) dies away.</summary>
    public float? Length { get; set; }

    /// <summary>
    /// Makes the clip loop without a seam: steady frequencies are rounded to whole cycles of <see cref="Length"/>
    /// and the sound past the end is cross-faded into its start.
    /// </summary>
    public bool Loop { get; set; }

    /// <summary>Seconds of the cross-fade that closes a loop.</summary>
    public float Crossfade { get; set; } = 0.1f;

    /// <summary>Overall gain, used when <see cref="Peak"/> is not given.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>When given, the finished sound is scaled so that its loudest sample has this level (0..1).</summary>
    public float? Peak { get; set; }

    /// <summary>Seconds of fade at the very end of a sound that does not loop, so it never stops with a click.</summary>
    public float FadeOut { get; set; } = 0.005f;

    public List<SoundLayer> Layers { get; set; } = new();

    /// <summary>Filters over the sum of the layers, in order.</summary>
    public List<FilterSettings> Filters { get; set; } = new();

    /// <summary>Soft saturation over the sum (0 = none; 1 warm, 10 harsh).</summary>
    public float Drive { get; set; }

    public EchoSettings? Echo { get; set; }
}
