namespace Glasshide.Engine.Audio;

/// <summary>Hands the same samples to two sinks: the audio device and a WAV file, for one.</summary>
public sealed class TeeAudioSink : IAudioSink
{
    private readonly IAudioSink first;
    private readonly IAudioSink second;

    public TeeAudioSink(IAudioSink first, IAudioSink second)
    {
        if (first.SampleRate != second.SampleRate) throw new ArgumentException("both sinks must take the same sample rate");
        this.first = first;
        this.second = second;
    }

    public int SampleRate => first.SampleRate;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        first.Write(interleavedStereo);
        second.Write(interleavedStereo);
    }

    /// <summary>Closes both, the second even when the first fails, so a WAV file beside a device is always completed.</summary>
    public void Dispose()
    {
        try
        {
            first.Dispose();
        }
        finally
        {
            second.Dispose();
        }
    }
}
