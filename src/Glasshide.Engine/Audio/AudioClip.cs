namespace Glasshide.Engine.Audio;

/// <summary>
/// A sound held in memory: samples in -1..1, one or two channels (interleaved), 44100 frames a second. Clips come
/// from recipes (scene data writes <c>"clip": "shot"</c> or an inline recipe), held as 16-bit samples (half the
/// memory of floats, and finer than anyone hears), or from code, held as the floats given.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Frames per second of every clip the engine makes.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>A 16-bit sample times this is its value: full scale is ±32767, so -1 and 1 are both exact.</summary>
    internal const float Pcm16Scale = 1f / 32767f;

    private readonly float[]? floats;
    private readonly short[]? pcm16;

    private AudioClip(string name, float[]? floats, short[]? pcm16, int length, int channels, int sampleRate, bool isLoop)
    {
        Name = name;
        this.floats = floats;
        this.pcm16 = pcm16;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = length / channels;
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

    /// <summary>A copy of the samples as floats, interleaved when stereo (the mixer reads them where they are).</summary>
    public float[] CopySamples()
    {
        if (floats != null) return floats.ToArray();
        var copy = new float[pcm16!.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = pcm16[i] * Pcm16Scale;
        return copy;
    }

    /// <summary>The float samples of a clip made from code; null when it holds 16-bit ones.</summary>
    internal float[]? Floats => floats;

    /// <summary>The 16-bit samples of a clip made from a recipe; null when it holds floats.</summary>
    internal short[]? Pcm16 => pcm16;

    /// <summary>Sample <paramref name="index"/> (interleaved) as a float.</summary>
    internal float SampleAt(int index) => pcm16 != null ? pcm16[index] * Pcm16Scale : floats![index];

    /// <summary>A clip of the given samples (copied). Values are kept as they are; the mixer clips the output.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = DefaultSampleRate, bool isLoop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be 8000 to 192000");
        if (samples.Length == 0 || samples.Length % channels != 0) throw new ArgumentException("a clip needs at least one whole frame of samples", nameof(samples));
        return new AudioClip(name, samples.ToArray(), null, samples.Length, channels, sampleRate, isLoop);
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

    internal static AudioClip Wrap(string name, short[] samples, int channels, bool isLoop) =>
        new(name, null, samples, samples.Length, channels, DefaultSampleRate, isLoop);

    /// <summary>The 16-bit sample nearest to <paramref name="value"/>, clipped to -1..1.</summary>
    internal static short ToPcm16(double value) => (short)Math.Round(Math.Clamp(value, -1, 1) * 32767);

    public override string ToString() => $"{Name} ({Length:0.000} s, {(Channels == 2 ? "stereo" : "mono")})";
}
