namespace Glasshide.Engine.Audio;

/// <summary>Where mixed sound goes: the audio device, a WAV file, or nowhere.</summary>
public interface IAudioSink : IDisposable
{
    int SampleRate { get; }

    /// <summary>Takes the next block of interleaved stereo samples in −1..1.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}

/// <summary>Discards everything: no device, or a headless run without --audio-out.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    public int SampleRate => 44100;

    public void Write(ReadOnlySpan<float> interleavedStereo) { }

    public void Dispose() { }
}
