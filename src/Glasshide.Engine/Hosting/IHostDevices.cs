using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// What one host runs a world on: where the input and the frame's real step come from, where pictures and
/// sound go. The window host and the headless host differ only here; the <see cref="HostLoop"/> does the rest
/// (replay, recording, frame limit, screenshots, volume keys, the quit path) the same way for both.
/// </summary>
/// <remarks>Every member is called on the thread that runs the frames.</remarks>
public interface IHostDevices : IDisposable
{
    /// <summary>The drawing device for the world (the null device headless).</summary>
    IGraphicsDevice Graphics { get; }

    /// <summary>The sound output for the world's mixer (silence headless).</summary>
    IAudioSink AudioSink { get; }

    /// <summary>True when the devices draw pictures that <see cref="RequestCapture"/> can write.</summary>
    bool CanCapture { get; }

    /// <summary>
    /// Opens what lives on the frames' thread (the window, the sound device), once, after the world is made and while
    /// its first scene is read on a worker; false, with one line written to <paramref name="errors"/>, when it cannot.
    /// Until then <see cref="Graphics"/> and <see cref="AudioSink"/> exist but touch no device.
    /// </summary>
    bool Open(TextWriter errors);

    /// <summary>Called once the devices are open, before the world's first frame.</summary>
    void Attach(World world);

    /// <summary>
    /// Fills <paramref name="frame"/> with the input of the coming frame and its real step. During a replay the
    /// loop still calls this (the window must answer), then keeps only the window's close request.
    /// </summary>
    void Sample(InputFrame frame, World world);

    /// <summary>After each frame: hands the frame's sound to the device, measures the next step.</summary>
    void EndFrame(World world);

    /// <summary>Asks for the picture of frame <paramref name="frame"/> (counting from 1) as PNG into <paramref name="output"/>.</summary>
    void RequestCapture(long frame, Stream output);

    /// <summary>How many asked-for pictures have been written.</summary>
    int CapturesWritten { get; }

    /// <summary>Why a picture could not be written, if one could not.</summary>
    string? CaptureFailure { get; }
}
