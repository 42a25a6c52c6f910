using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Hosting;

/// <summary>What one run of a scene is asked for, the same for the window and without one.</summary>
public sealed class HostRunOptions
{
    /// <summary>Builds the world's options around the devices' drawing and the sound sink, with the run's seed and ad mode.</summary>
    public required Func<IGraphicsDevice, IAudioSink, ulong, bool, WorldOptions> MakeWorldOptions { get; init; }

    /// <summary>Starts every message line ("name: ...").</summary>
    public string ProgramName { get; init; } = "host";

    /// <summary>The scene to start; null: the recording's, else the project's first.</summary>
    public string? Scene { get; init; }

    /// <summary>The seed of every random draw; null: the recording's, else a fresh one.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Whether the simulated ads fail every load; null: the recording's, else false.</summary>
    public bool? AdsOffline { get; init; }

    public string? ReplayPath { get; init; }

    public string? RecordPath { get; init; }

    public string? AudioOutPath { get; init; }

    /// <summary>Pictures to write: each frame (counting from 1) and its PNG file. The run ends once all are written.</summary>
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = Array.Empty<(long, string)>();

    /// <summary>The run ends after this many frames (null: when it ends by itself).</summary>
    public long? Frames { get; init; }

    /// <summary>Names the build in recordings.</summary>
    public string Build { get; init; } = "";

    /// <summary>SIGTERM, SIGINT and SIGHUP end the run through the quit path.</summary>
    public bool HandleSignals { get; init; } = true;

    /// <summary>Where the run's own messages go.</summary>
    public TextWriter Errors { get; init; } = Console.Error;

    /// <summary>Called at the end of a run that started, after the quit path and before the world is closed.</summary>
    public Action<HostLoop>? Finished { get; init; }
}

/// <summary>Exit codes of a run.</summary>
public static class HostExit
{
    public const int Ok = 0;

    /// <summary>The run started but an output failed on the way (a full disk, a picture that could not be written).</summary>
    public const int Failed = 1;

    /// <summary>The run could not start: a bad output, recording or scene, or devices that cannot open.</summary>
    public const int CannotRun = 2;
}

/// <summary>
/// One run from start to end for any host: checks the recording and opens every output before anything
/// else, opens the devices, builds the world and its scene, runs the <see cref="HostLoop"/>, and always ends
/// through its quit path, whatever ended the run (the world, the close button, a signal, a frame limit).
/// </summary>
public static class HostRun
{
    private static ReadOnlySpan<byte> WavLead => "RIFF"u8;

    private static ReadOnlySpan<byte> PngLead => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Runs; <paramref name="makeDevices"/> makes the devices (not yet open) or, with one line written to the errors, gives null.</summary>
    public static int Run(HostRunOptions options, Func<TextWriter, IHostDevices?> makeDevices)
    {
        var errors = options.Errors;
        int Fail(string message)
        {
            errors.WriteLine($"{options.ProgramName}: {message}");
            return HostExit.CannotRun;
        }

        InputReplay? replay = null;
        var outputs = new List<OutputFile>();
        IHostDevices? devices = null;
        World? world = null;
        // Listening starts at once: a signal while the scene loads ends the run after its first frame.
        var quit = new QuitRequest();
        using var signals = options.HandleSignals ? QuitSignals.Register(quit.Ask) : null;
        try
        {
            if (options.ReplayPath != null)
            {
                try
                {
                    replay = new InputReplay(options.ReplayPath);
                }
                catch (InvalidDataException e)
                {
                    // The message names the file and what is wrong with it.
                    return Fail($"cannot replay {e.Message}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Fail($"cannot replay '{options.ReplayPath}': {OutputFile.Reason(e)}");
                }
                var h = replay.Header;
                if (options.Scene != null && options.Scene != h.Scene) return Fail($"the recording is of scene '{h.Scene}', not '{options.Scene}'");
                if (options.Seed is { } s && s != h.Seed) return Fail($"the recording was made with seed {h.Seed}, not {s}");
                if (options.AdsOffline is { } ads && ads != h.AdsOffline) return Fail($"the recording was made with the ads {(h.AdsOffline ? "offline" : "online")}");
            }

            if (SamePathTwice(options) is { } twice) return Fail($"'{twice}' is named for two outputs");
            OutputFile? Open(string path, ReadOnlySpan<byte> lead)
            {
                var f = OutputFile.TryOpen(path, lead, out var problem);
                if (f == null) errors.WriteLine($"{options.ProgramName}: {problem}");
                else outputs.Add(f);
                return f;
            }
            var recordFile = options.RecordPath is { } rp ? Open(rp, RecordingFormat.Magic) : null;
            if (options.RecordPath != null && recordFile == null) return HostExit.CannotRun;
            var wavFile = options.AudioOutPath is { } ap ? Open(ap, WavLead) : null;
            if (options.AudioOutPath != null && wavFile == null) return HostExit.CannotRun;
            var shotFiles = new List<(long Frame, OutputFile File)>();
            foreach (var (frame, path) in options.Screenshots)
            {
                var f = Open(path, PngLead);
                if (f == null) return HostExit.CannotRun;
                shotFiles.Add((Math.Max(1, frame), f));
            }

            WavFileSink? wav = null;
            if (wavFile != null)
            {
                try
                {
                    wav = new WavFileSink(wavFile.Stream);
                }
                catch (IOException e)
                {
                    return Fail($"cannot write '{options.AudioOutPath}': {OutputFile.Reason(e)}");
                }
            }

            devices = makeDevices(errors);
            if (devices == null) return HostExit.CannotRun;
            if (shotFiles.Count > 0 && !devices.CanCapture) return Fail("screenshots need the window");

            ulong seed = replay?.Header.Seed ?? options.Seed ?? (ulong)Environment.TickCount64;
            bool adsOffline = replay?.Header.AdsOffline ?? options.AdsOffline ?? false;
            var sink = wav != null ? new TeeAudioSink(devices.AudioSink, wav) : devices.AudioSink;
            world = new World(options.MakeWorldOptions(devices.Graphics, sink, seed, adsOffline));
            // A replay turns and fires with the keys and sensitivities it was recorded with, whatever the options say now.
            if (replay != null && !world.Input.PinControls(replay.Header.Controls ?? RecordingHeader.DefaultControls))
                return Fail($"'{options.ReplayPath}' names controls this build cannot read");
            string? scene = replay?.Header.Scene ?? options.Scene ?? world.Content.FirstScene();
            if (string.IsNullOrEmpty(scene)) return Fail("there is no scene to run");
            // The scene is read, checked and its assets made on a worker while the window opens.
            world.PrepareInBackground(scene);
            if (!devices.Open(errors)) return HostExit.CannotRun;
            devices.Attach(world);
            if (!world.LoadSceneNow(scene)) return Fail($"scene '{scene}' could not be loaded (see the errors above)");

            var loop = new HostLoop(world, devices) { Replay = replay, AudioFile = wav };
            if (recordFile != null)
            {
                try
                {
                    loop.Recorder = new InputRecorder(recordFile.Stream, new RecordingHeader(scene, seed, options.Build, adsOffline, world.Input.ControlsText));
                }
                catch (Exception e) when (e is IOException or ArgumentException)
                {
                    return Fail($"cannot write '{options.RecordPath}': {OutputFile.Reason(e)}");
                }
            }
            foreach (var (frame, file) in shotFiles) loop.RequestCapture(frame, file.Stream);
            if (options.Frames is { } limit) loop.FrameLimit = limit;
            foreach (var f in outputs) f.Keep();

            quit.Attach(loop);
            try
            {
                loop.Run();
            }
            finally
            {
                loop.Finish();
                quit.Attach(null);
            }
            options.Finished?.Invoke(loop);
            world.Dispose();
            world = null;

            string? failure = loop.Failure ?? (wav?.Failure is { } w ? $"the sound file stopped: {w}" : null);
            if (failure == null && shotFiles.Count > 0 && devices.CapturesWritten < shotFiles.Count)
                failure = $"the screenshot was not written (the run ended at frame {loop.Frames}, first)";
            if (failure != null)
            {
                errors.WriteLine($"{options.ProgramName}: {failure}");
                return HostExit.Failed;
            }
            return HostExit.Ok;
        }
        finally
        {
            world?.Dispose();
            devices?.Dispose();
            replay?.Dispose();
            foreach (var f in outputs) f.Dispose();
        }
    }

    /// <summary>A quit asked for by a signal, handed to the loop once there is one.</summary>
    private sealed class QuitRequest
    {
        private readonly object gate = new();
        private HostLoop? loop;
        private bool asked;

        public void Ask()
        {
            lock (gate)
            {
                asked = true;
                loop?.RequestQuit();
            }
        }

        public void Attach(HostLoop? l)
        {
            lock (gate)
            {
                loop = l;
                if (asked) l?.RequestQuit();
            }
        }
    }

    private static string? SamePathTwice(HostRunOptions o)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Paths(o))
        {
            string full;
            try { full = Path.GetFullPath(p); }
            catch (Exception e) when (e is IOException or ArgumentException) { continue; }
            if (!seen.Add(full)) return p;
        }
        return null;
    }

    private static IEnumerable<string> Paths(HostRunOptions o)
    {
        if (o.RecordPath != null) yield return o.RecordPath;
        if (o.AudioOutPath != null) yield return o.AudioOutPath;
        if (o.ReplayPath != null) yield return o.ReplayPath;
        foreach (var (_, p) in o.Screenshots) yield return p;
    }
}
