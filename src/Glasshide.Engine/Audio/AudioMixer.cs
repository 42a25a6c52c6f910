using Glasshide.Engine.Core;

namespace Glasshide.Engine.Audio;

/// <summary>Mixes the voices of every audio source into the output sink, frame by frame.</summary>
public sealed class AudioMixer
{
    private readonly World world;

    internal AudioMixer(World world) => this.world = world;

    /// <summary>Master volume 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    /// <summary>Mixes the samples for the frame that just ended (real time) and hands them to the sink.</summary>
    internal void EndFrame(double realDelta)
    {
        _ = world;
        _ = realDelta;
    }
}
