using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>The window host: runs a world in a native window with OpenGL drawing, sound and desktop input.</summary>
public static class WindowHost
{
    /// <summary>Exit code of a normal end (window closed, frames run, screenshot written).</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code when the host could not run: no display, no OpenGL window, a scene that does not load.</summary>
    public const int ExitCannotRun = 2;

    /// <summary>True when this build can open a window (the drawing host is present).</summary>
    public static bool Available => true;

    /// <summary>
    /// Opens the window, builds the world, starts the scene and runs frames until the player closes the window,
    /// the world quits, the frame count runs out or the screenshot is written. Blocks; every native call stays
    /// on the calling thread.
    /// </summary>
    public static int Run(WindowRunOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            options.Errors.WriteLine($"glasshide: {problem}");
            return ExitCannotRun;
        }

        // The world is made first and starts reading its first scene on a worker thread, so that the reading and the
        // opening of the window overlap; the device and the audio touch nothing native until they are used.
        var device = new RaylibGraphicsDevice();
        var audio = new AudioPump(options.Log ?? new Log());
        var world = new World(options.MakeWorldOptions(device, audio.Sink));
        world.PrepareInBackground(options.Scene);
        bool windowOpen = false;
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow);
            RL.InitWindow(options.Width, options.Height, options.Title);
            windowOpen = RL.IsWindowReady();
            if (!windowOpen)
            {
                options.Errors.WriteLine("glasshide: the window could not be opened (no OpenGL 3.3 context). Run with --headless.");
                return ExitCannotRun;
            }
            return RunOpenWindow(options, device, audio, world);
        }
        finally
        {
            // Everything of the world that lives on the GPU goes before the window does.
            world.Dispose();
            device.Dispose();
            if (windowOpen) RL.CloseWindow();
        }
    }

    private static int RunOpenWindow(WindowRunOptions options, RaylibGraphicsDevice device, AudioPump audio, World world)
    {
        // Esc belongs to the game (panels, the kart's reset); only the close button or the game ends the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        RL.SetTargetFPS(Math.Max(0, options.Fps));
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();

        device.Attach(world);
        if (!world.LoadSceneNow(options.Scene))
        {
            options.Errors.WriteLine($"glasshide: scene '{options.Scene}' could not be loaded (see the errors above).");
            return ExitCannotRun;
        }

        bool capture = options.ScreenshotPath != null;
        var shots = options.ShotFrames is { Count: > 0 } list
            ? list.Select(f => (Frame: (long)Math.Max(1, f), Path: NumberedPath(options.ScreenshotPath!, f))).ToList()
            : new List<(long Frame, string Path)> { (Math.Max(1, options.Frames ?? 1), options.ScreenshotPath ?? "") };
        long captureFrame = shots.Max(s => s.Frame);
        if (capture) foreach (var (f, path) in shots) device.RequestScreenshot(path, f);
        long frameLimit = capture ? captureFrame : options.Frames ?? long.MaxValue;
        // A captured picture should not depend on how fast this machine draws: fixed steps then.
        double fixedStep = capture ? 1.0 / Math.Max(1, options.Fps == 0 ? 60 : options.Fps) : 0;

        var input = new RaylibInput();
        var frame = new InputFrame();
        double step = 1.0 / Math.Max(1, options.Fps == 0 ? 60 : options.Fps);
        long frames = 0;
        int exit = ExitOk;
        try
        {
            while (!world.HasQuit && frames < frameLimit)
            {
                if (options.Replay != null)
                {
                    if (!options.Replay.TryRead(frame)) break;
                    if (RL.WindowShouldClose()) frame.CloseRequested = true;
                }
                else
                {
                    input.Sample(frame, world.Screen, fixedStep > 0 ? fixedStep : step);
                }
                options.Recorder?.Write(frame);
                HandleWindowKeys();
                HandleVolumeKeys(world);

                world.Frame(frame);
                frames++;
                audio.Pump();

                // The step of the next frame is the real length of this one, frame-rate cap included.
                step = RL.GetFrameTime();
                if (step <= 0) step = 1.0 / 60.0;
            }
            if (capture && device.ScreenshotsWritten < shots.Count)
            {
                options.Errors.WriteLine($"glasshide: the screenshot was not written{(device.ScreenshotError is { } e ? ": " + e : " (the scene quit first)")}.");
                exit = ExitCannotRun;
            }
        }
        finally
        {
            // The close button, a replay's end or a screenshot: the quit hooks run once either way, so nothing is lost.
            if (!world.HasQuit) world.RunQuitHooks();
        }
        return exit;
    }

    /// <summary>"shot.png" and frame 120 give "shot-120.png": one file per asked-for frame.</summary>
    private static string NumberedPath(string path, int frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{frame}{Path.GetExtension(path)}");

    /// <summary>The player's volume: M mutes and unmutes, minus and plus (or the keypad's) step the master volume.</summary>
    private static void HandleVolumeKeys(World world)
    {
        var audio = world.Audio;
        if (RL.IsKeyPressed(KeyboardKey.M)) audio.Muted = !audio.Muted;
        if (RL.IsKeyPressed(KeyboardKey.Minus) || RL.IsKeyPressed(KeyboardKey.KpSubtract)) audio.MasterVolume = MathF.Max(0f, audio.MasterVolume - 0.1f);
        if (RL.IsKeyPressed(KeyboardKey.Equal) || RL.IsKeyPressed(KeyboardKey.KpAdd)) audio.MasterVolume = MathF.Min(1f, audio.MasterVolume + 0.1f);
    }

    private static bool fullscreenKeyHeld;

    /// <summary>F11 and Alt+Enter toggle fullscreen (borderless, at the desktop's resolution).</summary>
    private static void HandleWindowKeys()
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool held = RL.IsKeyDown(KeyboardKey.F11) || (alt && (RL.IsKeyDown(KeyboardKey.Enter) || RL.IsKeyDown(KeyboardKey.KpEnter)));
        if (held && !fullscreenKeyHeld) RL.ToggleBorderlessWindowed();
        fullscreenKeyHeld = held;
    }
}
