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

    /// <summary>Where synthesised sounds are kept between runs; null makes every sound at every start.</summary>
    public SoundCache? SoundCache { get; init; }

    /// <summary>The simulated ad provider fails every load, as if there were no network.</summary>
    public bool AdsOffline { get; init; }

    /// <summary>The 3D view's render scale for this run (see <see cref="RenderSystem.RenderScale"/>); null: the stored one.</summary>
    public float? RenderScale { get; init; }

    /// <summary>
    /// A scene asked for during play is read on a worker thread while the current one keeps running and drawing (the
    /// window host's choice: a switch shows a loading picture instead of a frozen one). Off, a load happens at the end
    /// of the frame that asked for it, at the same frame on every run, which replays and tests rely on.
    /// </summary>
    public bool LoadScenesInBackground { get; init; }

    /// <summary>
    /// After each scene is built, the heap is collected and compacted once and the room the load used is given back to
    /// the system (the program's choice: loading a scene leaves tens of megabytes of garbage and heap room behind that
    /// play never needs again). Off, the collector keeps that room as it sees fit; tests leave it off, as it costs a
    /// pause of a few milliseconds per load.
    /// </summary>
    public bool CompactAfterLoad { get; init; }

    /// <summary>Share of ad loads (0..1) that fail as if nothing were on offer.</summary>
    public float AdsFailureShare { get; init; }

    /// <summary>Window size in real pixels at start.</summary>
    public int WindowWidth { get; init; } = WindowDefaults.Width;

    public int WindowHeight { get; init; } = WindowDefaults.Height;

    /// <summary>The program's version as players read it; null takes <see cref="BuildInfo.Version"/>.</summary>
    public string? AppVersion { get; init; }
}
