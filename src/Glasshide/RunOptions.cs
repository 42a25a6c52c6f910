/*
 * Carries the parsed command line from Program to AppRunner as an immutable record. Values are
 * held as typed and unchecked; AppRunner.Refusal judges them.
 */
using Glasshide.Engine.Core;

namespace Glasshide.App;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public string? Scene { get; init; }
    public bool ListScenes { get; init; }
    public bool Check { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given, which AppRunner treats differently from 0.
    /// </summary>
    public int? Frames { get; init; }
    public double? Dt { get; init; }
    public ulong? Seed { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public string? Screenshot { get; init; }
    public string? ShotFrames { get; init; }
    public string? AudioOut { get; init; }
    public int Width { get; init; } = WindowDefaults.Width;
    public int Height { get; init; } = WindowDefaults.Height;
    public bool Fullscreen { get; init; }
    public int Fps { get; init; } = WindowDefaults.FrameRate;
    /// <summary>
    /// A percentage, turned into a fraction only when the world options are built; null when not
    /// given.
    /// </summary>
    public int? RenderScale { get; init; }
    public bool AdsOffline { get; init; }
    public float AdsFailureShare { get; init; }

    /// <summary>The options given on the command line (not left at their defaults), by name ("--fps").</summary>
    public IReadOnlySet<string> Given { get; init; } = new HashSet<string>();

    /// <summary>
    /// The name must be written in full with its dashes, "--fps"; a misspelt one is simply never
    /// given.
    /// </summary>
    public bool IsGiven(string option) => Given.Contains(option);
}
