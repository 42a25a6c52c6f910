using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Tests.Audio;

/// <summary>Keeps every sample the mixer hands over, for tests to read back.</summary>
internal sealed class MemoryAudioSink : IAudioSink
{
    public List<float> Samples { get; } = new();

    public int SampleRate => 44100;

    public int Frames => Samples.Count / 2;

    public float Left(int frame) => Samples[frame * 2];

    public float Right(int frame) => Samples[frame * 2 + 1];

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        foreach (var s in interleavedStereo) Samples.Add(s);
    }

    public void Dispose() { }
}

internal static class AudioTestKit
{
    public static HeadlessHost Host(IAudioSink sink, double step = 1.0 / 60.0) =>
        new(new WorldOptions { AudioSink = sink, Seed = 1 }, step);

    /// <summary>A mono clip holding one level throughout, so where it sounds can be read off the output exactly.</summary>
    public static AudioClip Level(float level, int frames, bool isLoop = false)
    {
        var samples = new float[frames];
        Array.Fill(samples, level);
        return AudioClip.FromSamples($"level {level}", samples, isLoop: isLoop);
    }

    public static AudioSource Source(HeadlessHost host, string name = "speaker") =>
        host.World.CreateObject(name).AddComponent<AudioSource>();
}
