using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// The audio device's place in the window loop: opened after the window, pumped once per frame on the window
/// thread, closed with the world (which disposes its sink) before the window.
/// </summary>
internal sealed class AudioPump
{
    private readonly DeviceAudioSink device;

    public AudioPump(Log log)
    {
        device = new DeviceAudioSink(log);
        device.Open();
    }

    /// <summary>The sink the world mixes into (silent when no device is ready; play goes on either way).</summary>
    public IAudioSink Sink => device;

    /// <summary>Feeds the device what the mixer played this frame.</summary>
    public void Pump() => device.Pump();
}
