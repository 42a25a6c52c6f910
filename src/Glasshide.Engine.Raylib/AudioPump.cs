namespace Glasshide.Engine.Raylib;

/// <summary>
/// The audio device's place in the window loop: opened after the window, pumped once per frame on the window
/// thread, closed before the window. The device sink plugs in here.
/// </summary>
internal sealed class AudioPump : IDisposable
{
    /// <summary>Feeds the device what the mixer played this frame.</summary>
    public void Pump() { }

    public void Dispose() { }
}
