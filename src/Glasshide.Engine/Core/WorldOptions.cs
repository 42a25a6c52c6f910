using System.Reflection;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.Settings;

namespace Glasshide.Engine.Core;

/// <summary>How a world is set up by its host.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of every random draw; null draws a fresh seed.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Stored settings; defaults to an in-memory store.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>The log; defaults to one that writes nowhere.</summary>
    public Log? Log { get; init; }

    /// <summary>The folder that holds scenes and templates.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Assemblies whose component types scene data may name (the engine's own is always included).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    public IGraphicsDevice? Graphics { get; init; }

    public IAudioSink? AudioSink { get; init; }

    /// <summary>The simulated ad provider fails every load, as if there were no network.</summary>
    public bool AdsOffline { get; init; }

    /// <summary>Share of ad loads (0..1) that fail as if nothing were on offer.</summary>
    public float AdsFailureShare { get; init; }

    /// <summary>Window size in real pixels at start.</summary>
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>The program's version as players read it; null takes <see cref="BuildInfo.Version"/>.</summary>
    public string? AppVersion { get; init; }
}
