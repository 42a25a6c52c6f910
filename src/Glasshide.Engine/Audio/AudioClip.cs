namespace Glasshide.Engine.Audio;

/// <summary>
/// A sound held in memory: float samples in -1..1, one or two channels (interleaved), 44100 frames a second.
/// Clips come from recipes (scene data writes <c>"clip": "shot"</c> or an inline recipe) or from code.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Frames per second of every clip the engine makes.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int sampleRate, bool isLoop)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
        IsLoop = isLoop;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames per channel.</summary>
    public int Frames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>True when the clip was made to loop: its end runs into its start without a seam.</summary>
    public bool IsLoop { get; }

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>A clip of the given samples (copied). Values are kept as they are; the mixer clips the output.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = DefaultSampleRate, bool isLoop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be 8000 to 192000");
        if (samples.Length == 0 || samples.Length % channels != 0) throw new ArgumentException("a clip needs at least one whole frame of samples", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, sampleRate, isLoop);
    }

    /// <summary>Synthesises a recipe made in code; a recipe that cannot be made throws a <see cref="Data.SceneDataException"/> naming every problem.</summary>
    public static AudioClip FromRecipe(SoundRecipe recipe, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        string n = name ?? recipe.Name ?? "recipe";
        var errors = Synthesis.RecipeChecker.Check(recipe, new Data.DataOrigin("code", "$"));
        if (errors.Count > 0) throw new Data.SceneDataException(errors);
        return Synthesis.Synthesiser.Render(recipe, n);
    }

    internal static AudioClip Wrap(string name, float[] samples, int channels, bool isLoop) =>
        new(name, samples, channels, DefaultSampleRate, isLoop);

    public override string ToString() => $"{Name} ({Length:0.000} s, {(Channels == 2 ? "stereo" : "mono")})";
}
