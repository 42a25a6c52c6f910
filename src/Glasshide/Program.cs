/*
 * Turns the command line into a RunOptions record and hands it to AppRunner, whose result is the
 * process exit code. Main declares the options, parses them, stops on parse errors and lets the
 * library answer help and version requests. Only types and the fixed choices of --ads are checked
 * here; ranges and combinations are left to AppRunner. The exit codes at the end are aliases of
 * the host's, so both layers speak of an outcome with the same number.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Glasshide.Engine.Core;

namespace Glasshide.App;

/// <summary>The command line: picks the window or the headless host and runs a scene.</summary>
public static class Program
{
    /// <summary>
    /// A new option needs three steps: a declaration, a place in the root command, and a line in
    /// the RunOptions initialiser. If it starts or shapes a run, AppRunner.RunOptionNames needs it
    /// too, or --check would silently accept it.
    /// </summary>
    public static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to start (default: the title scene)." };
        var listScenes = new Option<bool>("--list-scenes") { Description = "List the scenes with a line about each, then exit." };
        var check = new Option<bool>("--check") { Description = "Check every scene and template, then exit (2 when any has errors)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio device at a fixed step." };
        // Nullable, so that "not given" stays apart from 0; AppRunner picks a different default
        // for replays, screenshots and plain headless runs.
        var frames = new Option<int?>("--frames") { Description = "Number of frames to run (headless), or the frame to capture with --screenshot." };
        var dt = new Option<double?>("--dt") { Description = "Fixed step in seconds for a headless run (default 1/60)." };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of every random draw." };
        var record = new Option<string?>("--record") { Description = "Write every frame's input to FILE." };
        var replay = new Option<string?>("--replay") { Description = "Replay the input recorded in FILE." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for stored settings and logs." };
        var contentDir = new Option<string?>("--content") { Description = "Content folder (default: the one next to the program)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write frame N (see --frames) as a PNG file, then exit." };
        // Kept as text here: RunWindow splits and checks the list, so a bad entry is refused there
        // and not by the parser.
        var shotFrames = new Option<string?>("--shot-frames") { Description = "With --screenshot: a comma-separated list of frames to capture, each to FILE-<frame>.png." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write what the mixer played to a WAV file." };
        // The default factory gives a value even when the option is missing, so only
        // RunOptions.Given can tell whether it was typed.
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => WindowDefaults.Width };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => WindowDefaults.Height };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen." };
        var ads = new Option<string>("--ads") { Description = "The simulated ad provider: online (default) or offline (every load fails).", DefaultValueFactory = _ => "online" };
        // Any other word becomes a parse error, which is why a plain comparison with "offline" is
        // enough below.
        ads.AcceptOnlyFromAmong("online", "offline");
        // No default factory is needed: a missing float option reads as 0, so no load is made to
        // fail.
        var adsFailShare = new Option<float>("--ads-fail-share") { Description = "Share of ad loads, 0 to 1, that fail as if nothing were on offer (default 0)." };
        var fps = new Option<int>("--fps") { Description = "Frame-rate cap of the window (0: none).", DefaultValueFactory = _ => WindowDefaults.FrameRate };
        var renderScale = new Option<int?>("--render-scale") { Description = "Draw the 3D view at PERCENT of the window's size (25 to 100) for this run; the interface stays sharp." };

        // Only options listed here are recognised, and the Given set is drawn from this same list.
        var root = new RootCommand("Glasshide: a hunting game behind a pane of glass.")
        {
            scene, listScenes, check, headless, frames, dt, seed, record, replay, dataDir, contentDir,
            screenshot, shotFrames, audioOut, width, height, fullscreen, fps, renderScale, ads, adsFailShare,
        };

        var parsed = root.Parse(args);
        // Every parse error is printed, not just the first, and the run ends before any option is
        // read.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"glasshide: {e.Message}");
            Console.Error.WriteLine("Try 'glasshide --help'.");
            return ExitCodes.BadArguments;
        }
        // The root command brings its own help and version options, and Invoke carries them out.
        // No action is set on the root command, so ordinary runs do not go through Invoke but
        // through AppRunner below.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version")) return parsed.Invoke();

        // Given keeps the options that have a result not marked implicit. For "--fps 30 --check"
        // it holds "--fps" and "--check", while --width, filled by its default factory, is
        // implicit and left out. The names keep their dashes, as IsGiven expects.
        var options = new RunOptions
        {
            Scene = parsed.GetValue(scene),
            ListScenes = parsed.GetValue(listScenes),
            Check = parsed.GetValue(check),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Dt = parsed.GetValue(dt),
            Seed = parsed.GetValue(seed),
            Record = parsed.GetValue(record),
            Replay = parsed.GetValue(replay),
            DataDir = parsed.GetValue(dataDir),
            ContentDir = parsed.GetValue(contentDir),
            Screenshot = parsed.GetValue(screenshot),
            ShotFrames = parsed.GetValue(shotFrames),
            AudioOut = parsed.GetValue(audioOut),
            Width = parsed.GetValue(width),
            Height = parsed.GetValue(height),
            Fullscreen = parsed.GetValue(fullscreen),
            Fps = parsed.GetValue(fps),
            RenderScale = parsed.GetValue(renderScale),
            AdsOffline = parsed.GetValue(ads) == "offline",
            AdsFailureShare = parsed.GetValue(adsFailShare),
            Given = root.Options.Where(o => parsed.GetResult(o) is { Implicit: false }).Select(o => o.Name).ToHashSet(),
        };
        return new AppRunner(options).Run();
    }
}

/// <summary>What the program's exit code says; a run that cannot start, for whatever reason, exits with 2.</summary>
internal static class ExitCodes
{
    /// <summary>
    /// The host's own value, not a copy: RunHeadless compares the code returned by HostRun with
    /// this one, so the two must stay equal.
    /// </summary>
    public const int Ok = Engine.Hosting.HostExit.Ok;

    /// <summary>The run went but an output failed on the way.</summary>
    public const int Failed = Engine.Hosting.HostExit.Failed;

    /// <summary>The run cannot start as asked: an unknown option or a bad value, options that do not go together, a folder that cannot be used.</summary>
    public const int BadArguments = Engine.Hosting.HostExit.CannotRun;

    /// <summary>The content check found errors.</summary>
    public const int BrokenContent = Engine.Hosting.HostExit.CannotRun;
}
