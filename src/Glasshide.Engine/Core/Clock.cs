namespace Glasshide.Engine.Core;

/// <summary>
/// The frame's time values. Game time and the scaled step stand still while <see cref="Scale"/> is 0;
/// the unscaled and smoothed steps and real time go on.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest real step one frame may take, so a stall does not fling objects across the scene.</summary>
    public const float MaxStep = 1f / 3f;

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 17;

    private const float SmoothingFactor = 0.2f;

    private float scale = 1f;
    private float frameDelta;
    private bool inPhysics;

    /// <summary>The frame's scaled step in seconds: the real step capped at <see cref="MaxStep"/>, times the scale. Inside a physics tick, the physics step.</summary>
    public float Delta => inPhysics ? PhysicsStep : frameDelta;

    /// <summary>The real length of the frame in seconds, unaffected by the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>An exponential average of the unscaled step, steadier than one frame's step.</summary>
    public float SmoothDelta { get; private set; }

    /// <summary>The fixed physics step (0.02 s).</summary>
    public float FixedDelta => PhysicsStep;

    /// <summary>Time scale: 1 normal, 0 paused. Negative values count as 0.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time since the scene world started; stands still while paused.</summary>
    public double GameTime { get; private set; }

    /// <summary>Game time as a float, for behaviours that want "time since start".</summary>
    public float Time => (float)GameTime;

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of the current frame, counting from 1 for the first one.</summary>
    public long Frame { get; private set; }

    /// <summary>True while physics ticks run, when <see cref="Delta"/> is the physics step.</summary>
    public bool InPhysicsStep => inPhysics;

    /// <summary>The longest real step the clock believes: a longer (or infinite) one is a broken clock or a damaged recording.</summary>
    public const double MaxRealStep = 3600.0;

    /// <summary>The real step as the clock takes it: 0 for a negative or undefined step, at most <see cref="MaxRealStep"/>.</summary>
    public static double ClampStep(double realStep) =>
        realStep > 0 ? Math.Min(realStep, MaxRealStep) : 0.0;

    internal void BeginFrame(double realStep)
    {
        // A live stall and a damaged or hand-made recording get the same clamp, so no step turns the
        // smoothed step, game time or physics into infinities.
        double real = ClampStep(realStep);
        Frame++;
        UnscaledDelta = (float)real;
        RealTime += real;
        SmoothDelta = Frame == 1 ? UnscaledDelta : SmoothDelta + (UnscaledDelta - SmoothDelta) * SmoothingFactor;
        frameDelta = MathF.Min(UnscaledDelta, MaxStep) * scale;
        GameTime += frameDelta;
    }

    /// <summary>Takes back this frame's game time: the scene stands still in this frame (a full-screen ad is shown).</summary>
    internal void HoldThisFrame()
    {
        GameTime -= frameDelta;
        frameDelta = 0f;
    }

    internal void EnterPhysics() => inPhysics = true;

    internal void LeavePhysics() => inPhysics = false;
}
