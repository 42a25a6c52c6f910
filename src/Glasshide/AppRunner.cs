using System.Globalization;
using System.Runtime.InteropServices;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.Raylib;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.Settings;
using Glasshide.Game;

namespace Glasshide.App;

/// <summary>Carries out one run of the program: listing, checking, a headless run or the window.</summary>
internal sealed class AppRunner
{
    private readonly RunOptions options;
    private readonly Log log = new();

    public AppRunner(RunOptions options) => this.options = options;

    public int Run()
    {
        if (options.Frames is < 0) return Bad("--frames must be 0 or more.");
        if (options.Dt is { } d && !(d > 0 && d <= 1)) return Bad("--dt must be above 0 and at most 1 second.");
        if (options.Width < 64 || options.Height < 64) return Bad("--width and --height must be at least 64.");
        if (options.Record != null && options.Replay != null) return Bad("--record and --replay cannot be used together.");
        if (options.Fps < 0) return Bad("--fps must be 0 (no cap) or more.");
        if (options.RenderScale is < 25 or > 100) return Bad("--render-scale is a percentage from 25 to 100.");
        if (options.DataDir is { } dataDir && string.IsNullOrWhiteSpace(dataDir)) return Bad("--data-dir needs a folder.");
        if (!(options.AdsFailureShare is >= 0f and <= 1f)) return Bad("--ads-fail-share must be from 0 to 1.");

        log.AddSink(new StderrLogSink());
        using var fileLog = OpenLogFile();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) fileLog?.Write(LogLevel.Error, "crash: " + ex);
        };

        if (ContentLibrary.FolderProblem(options.ContentDir) is { } contentProblem) return Bad(contentProblem + ".");

        if (options.ListScenes) return ListScenes();
        if (options.Check) return CheckContent();
        if (options.Headless || options.Replay != null && options.Screenshot == null) return RunHeadless();
        return RunWindow();
    }

    private int Bad(string message)
    {
        Console.Error.WriteLine($"glasshide: {message}");
        return ExitCodes.BadArguments;
    }

    private FileLogSink? OpenLogFile()
    {
        var folder = DataFolders.LogDirectory(options.DataDir);
        string? problem = folder.Problem;
        var sink = folder.Path != null ? FileLogSink.TryOpen(Path.Combine(folder.Path, "glasshide.log"), out problem) : null;
        if (sink == null)
        {
            log.Warn($"No log file: {problem}");
            return null;
        }
        // Each run's lines in the file start with what ran; stderr stays free for the run's own output.
        sink.Write(LogLevel.Info, $"glasshide {BuildInfo.Version} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
        log.AddSink(sink);
        return sink;
    }

    private WorldOptions WorldOptions(ulong? seed, bool persistent, IAudioSink? audio = null, IGraphicsDevice? graphics = null, bool backgroundLoads = false) => new()
    {
        LoadScenesInBackground = backgroundLoads,
        Graphics = graphics,
        Seed = seed ?? options.Seed,
        Log = log,
        Settings = persistent ? FileSettingsStore.Open(DataFolders.DataDirectory(options.DataDir), log) : new MemorySettingsStore(),
        ContentRoot = options.ContentDir,
        ComponentAssemblies = new[] { GameAssembly.Instance },
        AdsOffline = options.AdsOffline,
        AdsFailureShare = options.AdsFailureShare,
        WindowWidth = options.Width,
        WindowHeight = options.Height,
        RenderScale = options.RenderScale / 100f,
        AudioSink = audio,
    };

    private int ListScenes()
    {
        using var world = new World(WorldOptions(null, persistent: false));
        // The list needs the descriptions only: each scene file is read, not checked or built.
        foreach (var name in world.Content.SceneNames())
            Console.WriteLine(Log.OneLine($"{name,-12} {world.Content.Describe(name) ?? "(cannot be read; see --check)"}"));
        return ExitCodes.Ok;
    }

    private int CheckContent()
    {
        using var world = new World(WorldOptions(null, persistent: false));
        var errors = world.Content.CheckAll();
        foreach (var e in errors) Console.Error.WriteLine(Log.OneLine(e.ToString()));
        int scenes = world.Content.SceneNames().Count, templates = world.Content.TemplatePaths().Count;
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"glasshide: {errors.Count} error{(errors.Count == 1 ? "" : "s")} in {scenes} scenes and {templates} templates.");
            return ExitCodes.BadArguments;
        }
        Console.WriteLine($"ok: {scenes} scenes and {templates} templates checked, no errors.");
        return ExitCodes.Ok;
    }

    private int RunHeadless()
    {
        InputReplay? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = new InputReplay(options.Replay);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                return Bad($"cannot replay '{options.Replay}': {e.Message}");
            }
        }
        ulong seed = replay?.Header.Seed ?? options.Seed ?? (ulong)Environment.TickCount64;
        IAudioSink? audio = null;
        if (options.AudioOut != null)
        {
            try
            {
                audio = new WavFileSink(options.AudioOut);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                replay?.Dispose();
                return Bad($"cannot write '{options.AudioOut}': {e.Message}");
            }
        }
        // The world disposes the sink, which completes the WAV file.
        using var host = new HeadlessHost(WorldOptions(seed, persistent: true, audio), options.Dt ?? 1.0 / 60.0);
        string? sceneName = replay?.Header.Scene ?? options.Scene ?? host.World.Content.FirstScene();
        if (string.IsNullOrEmpty(sceneName)) return Bad("there is no scene to run.");
        if (!host.LoadScene(sceneName)) return Bad($"scene '{sceneName}' could not be loaded (see the errors above).");
        if (replay != null) host.UseReplay(replay);
        InputRecorder? recorder = null;
        if (options.Record != null)
        {
            recorder = new InputRecorder(options.Record, new RecordingHeader(sceneName, seed, BuildId()));
            host.RecordTo(recorder);
        }
        int frames = options.Frames ?? (replay != null ? int.MaxValue : 600);
        for (int i = 0; i < frames && !host.World.HasQuit; i++)
        {
            if (!host.RunFrame()) break;
        }
        recorder?.Dispose();
        if (!host.World.HasQuit) host.World.RunQuitHooks();
        long ran = host.Frames;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "scene={0} frames={1} time={2:0.000} hash={3:x16}",
            host.World.SceneName, ran, host.World.Clock.GameTime, SceneStateHash.Compute(host.World)));
        return ExitCodes.Ok;
    }

    private int RunWindow()
    {
        List<int>? shotFrames = null;
        if (options.ShotFrames != null)
        {
            shotFrames = new List<int>();
            foreach (var part in options.ShotFrames.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1) return Bad($"--shot-frames: '{part}' is not a frame number.");
                shotFrames.Add(f);
            }
            if (options.Screenshot == null) return Bad("--shot-frames needs --screenshot FILE.");
        }
        InputReplay? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = new InputReplay(options.Replay);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                return Bad($"cannot replay '{options.Replay}': {e.Message}");
            }
        }
        using var replayScope = replay;
        ulong seed = replay?.Header.Seed ?? options.Seed ?? (ulong)Environment.TickCount64;
        string? sceneName = replay?.Header.Scene ?? options.Scene ?? FirstScene();
        if (string.IsNullOrEmpty(sceneName)) return Bad("there is no scene to run.");
        using var recorder = options.Record != null ? new InputRecorder(options.Record, new RecordingHeader(sceneName, seed, BuildId())) : null;
        return WindowHost.Run(new WindowRunOptions
        {
            // A player's window keeps drawing while the next scene is read; replays and screenshots keep exact frames.
            MakeWorldOptions = (device, sink) => WorldOptions(seed, persistent: true,
                options.AudioOut != null ? new TeeAudioSink(sink, new WavFileSink(options.AudioOut)) : sink, device,
                backgroundLoads: replay == null && options.Screenshot == null),
            Log = log,
            Scene = sceneName,
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Fps = options.Fps,
            ScreenshotPath = options.Screenshot,
            ShotFrames = shotFrames,
            Frames = options.Frames,
            Replay = replay,
            Recorder = recorder,
        });
    }

    private string? FirstScene()
    {
        using var probe = new World(WorldOptions(null, persistent: false));
        return probe.Content.FirstScene();
    }

    private static string BuildId() => typeof(AppRunner).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
}
