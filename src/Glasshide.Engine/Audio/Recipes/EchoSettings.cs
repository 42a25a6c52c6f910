namespace Glasshide.Engine.Audio;

/// <summary>A feedback echo: each repeat comes <see cref="Delay"/> seconds later, <see cref="Feedback"/> times as loud.</summary>
public sealed class EchoSettings
{
    public float Delay { get; set; } = 0.12f;

    /// <summary>Level of each repeat relative to the one before (0..0.95).</summary>
    public float Feedback { get; set; } = 0.3f;

    /// <summary>Level of the echoes beside the dry sound.</summary>
    public float Mix { get; set; } = 0.3f;
}
