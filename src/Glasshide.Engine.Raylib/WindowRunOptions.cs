using Glasshide.Engine.Core;

namespace Glasshide.Engine.Raylib;

/// <summary>How the window host opens its window and runs its devices.</summary>
public sealed class WindowRunOptions
{
    /// <summary>The log the host reports its devices to (the sound device, the input).</summary>
    public Log? Log { get; init; }

    public string Title { get; init; } = "Glasshide";

    /// <summary>Window size in pixels at start.</summary>
    public int Width { get; init; } = WindowDefaults.Width;

    public int Height { get; init; } = WindowDefaults.Height;

    public bool Fullscreen { get; init; }

    /// <summary>Frame-rate cap; 0 draws as fast as the machine allows (benchmarks).</summary>
    public int Fps { get; init; } = WindowDefaults.FrameRate;

    /// <summary>
    /// Every frame takes the same step (1/fps, 1/60 without a cap) instead of the measured one: a run that takes
    /// pictures shows the same frames on any machine.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Starts every message line ("name: ...").</summary>
    public string ProgramName { get; init; } = "window";
}
