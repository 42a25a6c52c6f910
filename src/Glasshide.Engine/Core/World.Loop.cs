using Glasshide.Engine.Input;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Core;

// The frame, in order, and the end of the world's run through its quit hooks.
public sealed partial class World
{
    /// <summary>Asks the application to end at the end of this frame; the quit hooks run first.</summary>
    public void RequestQuit() => quitRequested = true;

    // The options that the engine itself applies; the window host reads the display ones each frame.
    private void ApplyOptions()
    {
        var o = Options;
        Audio.MasterVolume = o.MasterVolume;
        Audio.Muted = o.Muted;
        Audio.EffectsVolume = o.EffectsVolume;
        Audio.AmbienceVolume = o.AmbienceVolume;
        Input.TakeControls(o.Bindings, o.DragSensitivity, o.KeySensitivity, o.InvertHorizontal, o.MouseLook);
        Screen.SetUiScale(o.UiScale);
    }

    /// <summary>Runs one frame with the host's input sample (whose RealDelta is the real step).</summary>
    public void Frame(InputFrame sample)
    {
        if (quitHooksRan) return;
        var timings = Timings;
        timings?.BeginFrame();

        // 1-2. Input and time. Overlays (ads, the share sheet) see the raw input first; one that holds the
        // scene still leaves it without game time and without calls for this frame.
        if (sample.WindowWidth > 0 && sample.WindowHeight > 0) Screen.SetWindowSize(sample.WindowWidth, sample.WindowHeight);
        Clock.BeginFrame(sample.RealDelta);
        frameRate.Count(sample.RealDelta);
        Input.BeginFrame(sample, Clock.UnscaledDelta, Platform.BlocksInput);
        Platform.UpdateOverlays();
        bool suspended = Platform.SuspendsScene;
        if (suspended) Clock.HoldThisFrame();
        InputSampled?.Invoke();
        if (sample.FocusLost) FocusLost?.Invoke();
        if (sample.CloseRequested) RequestQuit();
        timings?.Mark(FramePart.InputAndTime);

        if (!suspended)
        {
            // What came to life since the last frame (a new scene) starts before any click can reach it.
            Lifecycle.RunStarts();
            Ui.ProcessInput();

            // 3. Start calls (of what the clicks brought to life).
            Lifecycle.RunStarts();
            timings?.Mark(FramePart.Starts);

            // 4. Physics.
            RunPhysics();

            // 5. Frame ticks.
            var ticks = Lifecycle.Ticks;
            for (int i = 0; i < ticks.Count; i++)
            {
                var b = ticks[i];
                if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "frame tick", static x => x.OnTick());
            }
            timings?.Mark(FramePart.FrameTicks);

            // 6. Timed calls, then routines.
            TimedCalls.RunDue();
            Routines.ResumeDue();
            timings?.Mark(FramePart.TimedCallsAndRoutines);

            // 7. Animation (and particles, on the same step).
            Animation.Advance(Clock.Delta);
            Rendering.AdvanceParticles(Clock.Delta);
            timings?.Mark(FramePart.Animation);

            // 8. Late ticks.
            var late = Lifecycle.LateTicks;
            for (int i = 0; i < late.Count; i++)
            {
                var b = late[i];
                if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "late frame tick", static x => x.OnLateTick());
            }
            timings?.Mark(FramePart.LateTicks);
        }

        // 9. Drawing.
        Graphics.BeginFrame(this);
        Graphics.DrawScene(this);
        Graphics.DrawCanvas(this);
        timings?.Mark(FramePart.Drawing);
        if (!suspended) RunGuiPass();
        Graphics.DrawGui(this);
        Platform.RunOverlayPass();
        Graphics.DrawOverlays(this);
        Graphics.EndFrame(this);
        timings?.Mark(FramePart.Gui);

        // Whether the window holds the pointer for turning in the next frame: decided from the world alone, so a
        // replay decides the same.
        Input.WantsPointerCapture = Input.MouseLook && Input.DragTurners > 0 && Clock.Scale > 0f && !Platform.BlocksInput && !Ui.AnyPanelLive;

        // 10. End of frame.
        if (!suspended) Routines.ResumeEndOfFrame();
        Lifecycle.FlushDestroys();
        if (loading != null)
        {
            FinishLoading();
        }
        else if (pendingScene != null)
        {
            string name = pendingScene;
            pendingScene = null;
            if (LoadsScenesInBackground) StartLoading(name);
            else LoadSceneNow(name);
        }
        Lifecycle.CompactLists();
        timings?.Mark(FramePart.EndOfFrame);
        Audio.EndFrame(Clock.ClampStep(sample.RealDelta));
        timings?.Mark(FramePart.Audio);
        if (quitRequested) RunQuitHooks();
    }

    private void RunPhysics()
    {
        physicsAccumulator += Clock.Delta;
        int steps = 0;
        const double step = Clock.PhysicsStep;
        while (physicsAccumulator >= step - 1e-7 && steps < Clock.MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= step;
            steps++;
            Clock.EnterPhysics();
            try
            {
                var list = Lifecycle.PhysicsTicks;
                for (int i = 0; i < list.Count; i++)
                {
                    var b = list[i];
                    if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "physics tick", static x => x.OnPhysicsTick());
                }
                Timings?.Mark(FramePart.PhysicsTicks);
                Physics.Step(Clock.PhysicsStep);
            }
            finally
            {
                Clock.LeavePhysics();
            }
        }
        // A frame longer than the steps allow drops the rest rather than running slower and slower.
        if (steps == Clock.MaxPhysicsStepsPerFrame && physicsAccumulator >= step) physicsAccumulator = 0;
    }

    private void RunGuiPass()
    {
        Gui.BeginPass();
        try
        {
            var list = Lifecycle.Guis;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.Started && b.IsActiveAndEnabled) Guard.Run(b, "GUI pass", static x => x.OnGui());
            }
            if (Options.ShowFps) frameRate.Draw(Gui);
        }
        finally
        {
            Gui.EndPass();
        }
    }

    /// <summary>Runs every quit hook once (the host also calls this when its window closes).</summary>
    public void RunQuitHooks()
    {
        if (quitHooksRan) return;
        quitHooksRan = true;
        var list = Lifecycle.Quits;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsDestroyed && b.Created) Guard.Run(b, "quit hook", static x => x.OnQuit());
        }
    }
}
