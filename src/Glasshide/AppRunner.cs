/*
 * Carries out one run from parsed options and returns its exit code. Run first refuses option sets
 * that cannot work together, then settles the content and data folders, attaches the log sinks and
 * hands over to one of four modes: listing, checking, headless or window. The listing and the
 * check make a world of their own with settings held in memory, while the other two describe the
 * run to HostRun and let it ask for world options when it needs them. The folder fields are filled
 * by Run and read whenever world options are built, so no mode may start before them.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Raylib;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.Settings;
using Glasshide.Game;

namespace Glasshide.App;

/// <summary>Carries out one run of the program: listing, checking, a headless run or the window.</summary>
internal sealed class AppRunner
{
    private const string Name = "glasshide";

    // Options that start no run: --check and --list-scenes refuse them rather than leave them unused.
    private static readonly string[] RunOptionNames =
    {
        "--scene", "--headless", "--frames", "--dt", "--seed", "--record", "--replay", "--screenshot", "--shot-frames",
        "--audio-out", "--width", "--height", "--fullscreen", "--fps", "--render-scale", "--ads", "--ads-fail-share",
    };

    /// <summary>
    /// Set once by the constructor and not yet checked there; the mode methods rely on Refusal
    /// having passed, for example when RunWindow takes Screenshot as present because ShotFrames is.
    /// </summary>
    private readonly RunOptions options;
    private readonly Log log = new();
    /// <summary>
    /// Empty until Run stores the folder found by ContentFolder; WorldOptions reads it for every
    /// mode.
    /// </summary>
    private string contentRoot = "";
    private DataFolder dataFolder;

    public AppRunner(RunOptions options) => this.options = options;

    /// <summary>
    /// Each early return here is a refusal with a message on stderr. The order matters: options are
    /// judged before any folder is looked up, and folders before the log is opened.
    /// </summary>
    public int Run()
    {
        if (Refusal() is { } refusal) return Bad(refusal);
        if (ContentFolder() is not { } content) return Bad("--content: the working folder is gone; give the content folder's full path.");
        contentRoot = content;
        try
        {
            dataFolder = DataFolders.DataDirectory(options.DataDir);
        }
        catch (IOException)
        {
            // A relative --data-dir needs the working folder.
            return Bad("the data folder cannot be found: the working folder is gone; give --data-dir a full path.");
        }

        // Attached before the log file is tried, so the warning that there is no log file still
        // has somewhere to go.
        log.AddSink(new StderrLogSink());
        using var fileLog = OpenLogFile();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Only records the crash, it does not stop it: the runtime still ends the process.
            // Without a log file nothing is written, and a thrown object that is not an Exception
            // is passed over.
            if (e.ExceptionObject is Exception ex) fileLog?.Write(LogLevel.Error, "crash: " + ex);
        };

        if (ContentLibrary.FolderProblem(contentRoot) is { } contentProblem) return Bad(contentProblem + ".");

        // Refusal has already turned down --check with --list-scenes, and --headless with either,
        // so the order of these three tests decides nothing.
        if (options.ListScenes) return ListScenes();
        if (options.Check) return CheckContent();
        return options.Headless ? RunHeadless() : RunWindow();
    }

    /// <summary>Why the options cannot run together, or null: every option given must do something.</summary>
    private string? Refusal()
    {
        // The checks run from single values to combinations, and the first problem found is the
        // one reported. Optional values that were not given are null and pass the range patterns.
        var o = options;
        if (o.Frames is < 0) return "--frames must be 0 or more.";
        // Written as a negated range so that NaN, for which every comparison is false, is refused
        // too: 0 and 1.5 fail, 1 passes.
        if (o.Dt is { } d && !(d > 0 && d <= 1)) return "--dt must be above 0 and at most 1 second.";
        if (o.Width < 64 || o.Height < 64) return "--width and --height must be at least 64.";
        if (o.Fps < 0) return "--fps must be 0 (no cap) or more.";
        if (o.RenderScale is < 25 or > 100) return "--render-scale is a percentage from 25 to 100.";
        if (o.DataDir is { } dataDir && string.IsNullOrWhiteSpace(dataDir)) return "--data-dir needs a folder.";
        // Negated for the same reason as --dt: NaN lies in no range and is refused.
        if (!(o.AdsFailureShare is >= 0f and <= 1f)) return "--ads-fail-share must be from 0 to 1.";
        if (o.Check || o.ListScenes)
        {
            string which = o.Check ? "--check" : "--list-scenes";
            if (o.Check && o.ListScenes) return "--check and --list-scenes cannot be used together.";
            foreach (var name in RunOptionNames)
            {
                // Asks whether the option was typed, not what it holds, so "--fps" with its
                // default value is refused as well.
                if (o.IsGiven(name)) return $"{which} runs no scene; {name} does nothing with it.";
            }
            // Stopping here skips nothing: the checks below concern options in RunOptionNames,
            // which the loop has just ruled out.
            return null;
        }
        if (o.Record != null && o.Replay != null) return "--record and --replay cannot be used together.";
        if (o.ShotFrames != null && o.Screenshot == null) return "--shot-frames needs --screenshot FILE.";
        if (o.ShotFrames != null && o.Frames != null) return "--shot-frames names the frames itself; leave out --frames.";
        if (o.Headless)
        {
            if (o.Screenshot != null) return "--screenshot needs the window; it does nothing with --headless.";
            // --width and --height are not in this list because WorldOptions passes them to the
            // headless world too.
            foreach (var name in new[] { "--fps", "--fullscreen", "--render-scale" })
            {
                if (o.IsGiven(name)) return $"{name} sets up the window; it does nothing with --headless.";
            }
        }
        else if (o.IsGiven("--dt"))
        {
            // Only RunHeadless reads Dt, so in a window run the option would have no effect.
            return "--dt sets the step of a headless run; the window takes the real step (use --headless).";
        }
        return null;
    }

    /// <summary>
    /// Returns the exit code as well as printing, so a caller can refuse in one statement with
    /// "return Bad(...)".
    /// </summary>
    private int Bad(string message)
    {
        Console.Error.WriteLine($"{Name}: {message}");
        return ExitCodes.BadArguments;
    }

    /// <summary>The content folder's full path: --content, else the one beside the program, whatever the working folder is.</summary>
    private string? ContentFolder()
    {
        try
        {
            // A relative path is resolved against the working folder here, once, so later code
            // holds a full path. Whether the folder exists is not asked until FolderProblem in
            // Run.
            if (options.ContentDir != null) return Path.GetFullPath(options.ContentDir);
            var beside = Path.Combine(AppContext.BaseDirectory, "content");
            // The "scenes" subfolder is the test: a "content" folder without it is passed over and
            // the default search gets its turn.
            if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
            return ContentLibrary.FindDefaultRoot();
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            // Only a relative --content, or the search above a working folder, needs the working folder.
            return options.ContentDir == null ? Path.Combine(AppContext.BaseDirectory, "content") : null;
        }
    }

    /// <summary>
    /// Opens the log file and adds it to the log. A failure is only a warning and gives null, so
    /// the run goes on with stderr alone. Run disposes the returned sink and writes crashes to it.
    /// </summary>
    private FileLogSink? OpenLogFile()
    {
        var folder = FolderOrNone(DataFolders.LogDirectory);
        // Starts as the folder's reason and is replaced only if TryOpen is called, so the warning
        // names whichever step failed.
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

    /// <summary>
    /// Builds the world's options for every mode. A persistent world (headless and window) uses
    /// stored settings, the sound cache and compaction after loads; the listing and the check use
    /// none of these. A seed passed in wins over the one from the command line. RenderScale turns
    /// from percent to a fraction, 50 to 0.5, and stays null when not given.
    /// </summary>
    private WorldOptions WorldOptions(ulong? seed, bool adsOffline, bool persistent, IAudioSink? audio = null, IGraphicsDevice? graphics = null, bool backgroundLoads = false) => new()
    {
        LoadScenesInBackground = backgroundLoads,
        // A run of the program loads a scene now and then and plays for minutes: its memory is worth a pause per load.
        CompactAfterLoad = persistent,
        Graphics = graphics,
        Seed = seed ?? options.Seed,
        Log = log,
        Settings = persistent ? FileSettingsStore.Open(dataFolder, log) : new MemorySettingsStore(),
        ContentRoot = contentRoot,
        ComponentAssemblies = new[] { GameAssembly.Instance },
        AdsOffline = adsOffline,
        AdsFailureShare = options.AdsFailureShare,
        WindowWidth = options.Width,
        WindowHeight = options.Height,
        RenderScale = options.RenderScale / 100f,
        AudioSink = audio,
        SoundCache = persistent ? SoundCache() : null,
    };

    /// <summary>The cache of synthesised sounds, or none (with a log line) when there is no folder for it.</summary>
    private SoundCache? SoundCache()
    {
        var folder = FolderOrNone(DataFolders.CacheDirectory);
        // The type is written with its namespace because the bare name means this method here.
        if (folder.Path != null) return Engine.Audio.SoundCache.ForThisBuild(folder.Path, log);
        log.Info($"Sounds are made at every start: no cache folder ({folder.Problem}).");
        return null;
    }

    /// <summary>One of the program's folders for <c>--data-dir</c>; one that cannot be worked out is none, with the reason.</summary>
    private DataFolder FolderOrNone(Func<string?, DataFolder> find)
    {
        // Used for the log and cache folders, which a run can do without. The data folder is
        // looked up directly in Run, where the same exception ends the run instead.
        try
        {
            return find(options.DataDir);
        }
        catch (IOException e)
        {
            return DataFolder.None(e.Message);
        }
    }

    /// <summary>
    /// Gives Ok even when a scene cannot be described; its line then points to --check, which is
    /// the mode that reports errors.
    /// </summary>
    private int ListScenes()
    {
        using var world = new World(WorldOptions(null, options.AdsOffline, persistent: false));
        // The list needs the descriptions only: each scene file is read, not checked or built.
        foreach (var name in world.Content.SceneNames())
            Console.WriteLine(Log.OneLine($"{name,-12} {world.Content.Describe(name) ?? "(cannot be read; see --check)"}"));
        return ExitCodes.Ok;
    }

    private int CheckContent()
    {
        // Not persistent, so a check neither opens the stored settings nor needs a cache folder.
        using var world = new World(WorldOptions(null, options.AdsOffline, persistent: false));
        var errors = world.Content.CheckAll();
        // Errors go to stderr and the "ok" line to stdout, so a script can tell them apart by
        // stream as well as by exit code.
        foreach (var e in errors) Console.Error.WriteLine(Log.OneLine(e.ToString()));
        int scenes = world.Content.SceneNames().Count, templates = world.Content.TemplatePaths().Count;
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"{Name}: {errors.Count} error{(errors.Count == 1 ? "" : "s")} in {scenes} scenes and {templates} templates.");
            return ExitCodes.BrokenContent;
        }
        Console.WriteLine($"ok: {scenes} scenes and {templates} templates checked, no errors.");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Describes a run for HostRun, shared by both hosts. The world options are a callback because
    /// the devices, seed and ad state come from the host when it calls. AdsOffline is null unless
    /// --ads was typed, which keeps "not given" apart from an explicit "online".
    /// </summary>
    private HostRunOptions RunOptions(IReadOnlyList<(long, string)> shots, long? frames, Action<HostLoop>? finished = null, bool backgroundLoads = false) => new()
    {
        MakeWorldOptions = (graphics, audio, seed, ads) => WorldOptions(seed, ads, persistent: true, audio, graphics, backgroundLoads),
        ProgramName = Name,
        Scene = options.Scene,
        Seed = options.Seed,
        AdsOffline = options.IsGiven("--ads") ? options.AdsOffline : null,
        ReplayPath = options.Replay,
        RecordPath = options.Record,
        AudioOutPath = options.AudioOut,
        Screenshots = shots,
        Frames = frames,
        Build = BuildId(),
        Finished = finished,
    };

    private int RunHeadless()
    {
        string? summary = null;
        // Without --frames a replay gets no frame limit from here, and any other headless run gets
        // 600 frames, 10 s at the default step of 1/60.
        long? frames = options.Frames ?? (options.Replay != null ? null : 600);
        // The summary is composed in the finished callback, while the loop and its world are at
        // hand. The invariant culture keeps the decimal point and the hash is padded to 16 hex
        // digits, so runs compare as text on any machine.
        int exit = HostRun.Run(RunOptions(Array.Empty<(long, string)>(), frames, loop => summary = string.Format(CultureInfo.InvariantCulture,
                "scene={0} frames={1} time={2:0.000} hash={3:x16}",
                loop.World.SceneName, loop.Frames, loop.World.Clock.GameTime, SceneStateHash.Compute(loop.World))),
            _ => new HeadlessDevices(options.Dt ?? 1.0 / 60.0));
        // The callback was not called, so there is no result to print and the host's exit code
        // says why.
        if (summary == null) return exit;
        try
        {
            Console.Out.WriteLine(summary);
            // Flushed inside the try so that a closed or full output is noticed here.
            Console.Out.Flush();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"{Name}: the summary could not be written: {e.Message}");
            // A lost summary turns success into Failed but does not hide a failure the run already
            // had.
            return exit == ExitCodes.Ok ? ExitCodes.Failed : exit;
        }
        return exit;
    }

    /// <summary>
    /// Works out which frames to capture before any window options are made, so a bad list is
    /// refused without opening a window.
    /// </summary>
    private int RunWindow()
    {
        var shots = new List<(long, string)>();
        if (options.ShotFrames != null)
        {
            // Blanks are trimmed and empty entries dropped: "10, ,20" asks for frames 10 and 20.
            foreach (var part in options.ShotFrames.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // NumberStyles.None takes digits only, so "+5" and "-5" are refused, as are 0 and
                // numbers too large for an int.
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1) return Bad($"--shot-frames: '{part}' is not a frame number.");
                shots.Add((f, NumberedPath(options.Screenshot!, f)));
            }
            // A list such as "," has no entries left after the split.
            if (shots.Count == 0) return Bad("--shot-frames names no frame.");
        }
        else if (options.Screenshot != null)
        {
            // Frames count from 1, so both a missing --frames and "--frames 0" capture the first
            // frame. The file name is used as given, without a number.
            shots.Add((Math.Max(1, options.Frames ?? 1), options.Screenshot));
        }
        // The Given flags tell the window which values were typed, since the values alone look the
        // same as defaults. Any screenshot switches to a fixed step.
        var window = new WindowRunOptions
        {
            Log = log,
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Fps = options.Fps,
            SizeGiven = options.IsGiven("--width") || options.IsGiven("--height"),
            FullscreenGiven = options.IsGiven("--fullscreen"),
            FpsGiven = options.IsGiven("--fps"),
            FixedStep = shots.Count > 0,
            ProgramName = Name,
        };
        // A player's window keeps drawing while the next scene is read; replays and screenshots keep exact frames.
        bool backgroundLoads = options.Replay == null && shots.Count == 0;
        // With screenshots the list itself says how far to run, so no separate frame count is
        // passed.
        return HostRun.Run(RunOptions(shots, shots.Count > 0 ? null : options.Frames, backgroundLoads: backgroundLoads),
            errors => WindowHost.Devices(window, errors));
    }

    /// <summary>"shot.png" and frame 120 give "shot-120.png": one file per asked-for frame.</summary>
    private static string NumberedPath(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{frame}{Path.GetExtension(path)}");

    /// <summary>
    /// The first 12 hex digits of this assembly's module version id, which serve as the run's Build
    /// value. They cover this assembly alone, not the engine or game assemblies.
    /// </summary>
    private static string BuildId() => typeof(AppRunner).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
}
