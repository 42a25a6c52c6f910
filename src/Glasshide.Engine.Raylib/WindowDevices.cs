using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.Platform;
using Glasshide.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// The devices of the open window: OpenGL drawing, the sound device, keyboard, mouse and gamepad, the measured
/// frame step, the player's display options, and the window's own keys (F11 and Alt+Enter toggle fullscreen,
/// Alt+F4 closes like the close button). Window thread only.
/// </summary>
internal sealed class WindowDevices : IHostDevices
{
    private const int MinimisedFrameMs = 100;

    // Frames after a scene load at which the C heap's free pages go back to the system: once its first frame has
    // uploaded what it draws, and again once the GL driver has compiled the programs of the scene's first play.
    private const int FirstTrimFrame = 1;
    private const int LastTrimFrame = 60;

    // CPU copies let go after their upload worth a collection of their own: they outlived the load's compaction.
    private const long CollectAfterReleasing = 1 << 20;

    private readonly RaylibGraphicsDevice graphics = new();
    private readonly DeviceAudioSink audio;
    private readonly RaylibInput input = new();
    private readonly WindowDisplay display;
    private readonly WindowRunOptions options;
    private readonly Log log;
    private readonly double fixedStep;
    private double step;
    private bool fullscreenKeyHeld;
    private bool pointerHeld;
    private bool windowOpen;
    private int framesSinceLoad = -1;
    private long releasedAtLoad;

    /// <summary>Touches nothing native: the world can be made around these devices before the window opens.</summary>
    public WindowDevices(WindowRunOptions options)
    {
        this.options = options;
        log = options.Log ?? new Log();
        audio = new DeviceAudioSink(log);
        display = new WindowDisplay(options);
        step = 1.0 / Math.Max(1, options.Fps == 0 ? 60 : options.Fps);
        fixedStep = options.FixedStep ? step : 0;
    }

    public bool Open(TextWriter errors)
    {
        // Asked before the window library starts: it cannot report a display it fails to use, and does not recover.
        if (DisplayCheck.Problem() is { } problem)
        {
            errors.WriteLine($"{options.ProgramName}: {problem}");
            return false;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.ReturnLargeBlocks();
        // Frames go on while the window is minimised (slowly, see EndFrame), so a quit signal is still
        // answered: raylib otherwise waits inside its event poll until the window comes back.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            // Raylib is left alone after a failed start: closing what it never opened is not safe either.
            errors.WriteLine($"{options.ProgramName}: the window could not be opened (no OpenGL 3.3 context). Run with --headless.");
            return false;
        }
        windowOpen = true;
        DisplayCheck.Release();
        // Esc belongs to the game (panels, the kart's reset); only the close button or the game ends the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        RL.SetTargetFPS(Math.Max(0, options.Fps));
        if (!GlfwEvents.Install()) log.Info($"Input: a press and release between two frames may be missed ({GlfwEvents.Problem}).");
        // Silent when there is no sound device; play goes on either way.
        audio.Open();
        return true;
    }

    public IGraphicsDevice Graphics => graphics;

    public IAudioSink AudioSink => audio;

    public bool CanCapture => true;

    public int CapturesWritten => graphics.ScreenshotsWritten;

    public string? CaptureFailure => graphics.ScreenshotError;

    public void Attach(World world)
    {
        graphics.Attach(world);
        // The window is a real desktop: links go to the system's opener, Copy to the desktop's clipboard.
        world.Platform.UrlOpener = new SystemUrlOpener();
        world.Platform.Clipboard = new WindowClipboard();
        // The remembered window and the player's display options, before the first frame is drawn.
        display.Start(world.Options);
        // The first scene may be built before or after this: either way its first frames come next.
        framesSinceLoad = 0;
        world.SceneLoaded += _ =>
        {
            framesSinceLoad = 0;
            releasedAtLoad = graphics.Gpu.ReleasedBytes;
        };
    }

    public void Sample(InputFrame frame, World world)
    {
        // The pointer is held (hidden, unbounded) while the world turns with it, and let go the moment it does not
        // or the window loses the focus.
        bool hold = world.Input.WantsPointerCapture && RL.IsWindowFocused() && !world.HasQuit;
        if (hold != pointerHeld)
        {
            if (hold) RL.DisableCursor();
            else RL.EnableCursor();
            pointerHeld = hold;
        }
        input.Sample(frame, world.Screen, fixedStep > 0 ? fixedStep : step);
        bool toggle = false;
        var chords = input.Chords;
        for (int i = 0; i < chords.Count; i++)
        {
            var chord = chords[i];
            if (chord.Modifiers != KeyModifiers.Alt) continue;
            if (chord.Key is Key.Return or Key.KeypadEnter) toggle = true;
            if (chord.Key == Key.F4) frame.CloseRequested = true;
        }
        bool f11 = frame.IsKeyHeld(Key.F11);
        if (f11 && !fullscreenKeyHeld) toggle = true;
        fullscreenKeyHeld = f11;
        if (toggle) display.ToggleFullscreen();
    }

    public void EndFrame(World world)
    {
        audio.Pump();
        display.Update();
        if (framesSinceLoad >= 0) TrimAfterLoad();
        // A minimised window shows nothing: a few frames a second keep the sound fed and a quit answered.
        if (RL.IsWindowMinimized()) Thread.Sleep(MinimisedFrameMs);
        // The step of the next frame is the real length of this one, frame-rate cap included.
        step = RL.GetFrameTime();
        if (!(step > 0)) step = 1.0 / 60.0;
    }

    private void TrimAfterLoad()
    {
        framesSinceLoad++;
        // The first frame uploaded what it draws and let the CPU copies go, after the load's compaction had moved them
        // into the oldest generation, where little else would collect them while the scene plays.
        if (framesSinceLoad == FirstTrimFrame && graphics.Gpu.ReleasedBytes - releasedAtLoad >= CollectAfterReleasing)
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (framesSinceLoad == FirstTrimFrame || framesSinceLoad == LastTrimFrame) NativeHeap.Trim();
        if (framesSinceLoad >= LastTrimFrame) framesSinceLoad = -1;
    }

    public void RequestCapture(long frame, Stream output) => graphics.RequestScreenshot(frame, output);

    public void Dispose()
    {
        graphics.Dispose();
        audio.Dispose();
        if (windowOpen)
        {
            display.Remember();
            RL.CloseWindow();
        }
    }
}
