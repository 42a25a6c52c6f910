using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Raylib;

/// <summary>What the window host is asked to run: the window itself, the world to make and the scene to start.</summary>
public sealed class WindowRunOptions
{
    /// <summary>
    /// Builds the world's options around the drawing device and the audio sink the host made (called once, on
    /// the window thread). The sink is the audio device's, or silence when there is none.
    /// </summary>
    public required Func<IGraphicsDevice, Audio.IAudioSink, WorldOptions> MakeWorldOptions { get; init; }

    /// <summary>The log the host reports the audio device to.</summary>
    public Log? Log { get; init; }

    /// <summary>The scene to start.</summary>
    public required string Scene { get; init; }

    public string Title { get; init; } = "Glasshide";

    /// <summary>Window size in pixels at start.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Frame-rate cap; 0 draws as fast as the machine allows (benchmarks).</summary>
    public int Fps { get; init; } = 60;

    /// <summary>A PNG file to write once frame <see cref="Frames"/> is drawn; the host then ends with exit code 0.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>With a screenshot: the frame to capture (default 1). Without: the number of frames to run (null: until closed).</summary>
    public int? Frames { get; init; }

    /// <summary>With a screenshot: several frames to capture, each to its own file named after the frame ("shot-120.png").</summary>
    public IReadOnlyList<int>? ShotFrames { get; init; }

    /// <summary>Replays recorded input instead of sampling the devices.</summary>
    public InputReplay? Replay { get; init; }

    /// <summary>Writes every frame's input as it is sampled.</summary>
    public InputRecorder? Recorder { get; init; }

    /// <summary>Where the host's own messages go (the world's log is made by <see cref="MakeWorldOptions"/>).</summary>
    public TextWriter Errors { get; init; } = Console.Error;
}
