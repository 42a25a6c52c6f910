using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Platform;

/// <summary>
/// Shakes its object's local position and rotation for a while and then puts it back exactly where it was.
/// The scene's first live shaker is reachable as <see cref="Instance"/>; <see cref="Shake"/> takes no
/// arguments and uses the shaker's own settings. A new shake ends any shake already running. The player's
/// "reduce screen shake" option keeps a quarter of the movement.
/// </summary>
public sealed class Shaker : Behaviour
{
    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private float elapsed;
    private bool shaking;
    private float seed;

    /// <summary>The scene-wide shaker: the first one that started (a destroyed one counts as none).</summary>
    public static Shaker? Instance { get; private set; }

    /// <summary>Largest displacement in scene units at the start of a shake.</summary>
    public float Amplitude { get; set; } = 0.05f;

    /// <summary>Largest turn in degrees at the start of a shake.</summary>
    public float RotationAmplitude { get; set; } = 1.5f;

    /// <summary>Shakes per second.</summary>
    public float Frequency { get; set; } = 22f;

    /// <summary>Length of a shake in seconds (real time, so a pause does not freeze the object off its rest pose).</summary>
    public float Duration { get; set; } = 0.35f;

    public bool IsShaking => shaking;

    /// <summary>Share of the movement left when the player asks for less screen shake.</summary>
    public const float ReducedShare = 0.25f;

    protected internal override void OnStart()
    {
        if (IsEmpty(Instance)) Instance = this;
    }

    /// <summary>Starts a shake, ending any shake already running.</summary>
    public void Shake()
    {
        if (shaking) Restore();
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        elapsed = 0f;
        shaking = true;
        seed = Random.Range(0f, 100f);
    }

    protected internal override void OnTick()
    {
        if (!shaking) return;
        elapsed += Time.UnscaledDelta;
        if (elapsed >= Duration || Duration <= 0f)
        {
            Restore();
            return;
        }
        // A damped wobble made of three detuned sines per axis: irregular, but smooth and repeatable.
        float fade = 1f - elapsed / Duration;
        fade *= fade;
        if (World.Options.ReduceShake) fade *= ReducedShare;
        float t = elapsed * Frequency * MathF.Tau;
        var offset = new Vector3(Wobble(t, 0f), Wobble(t, 1.7f), Wobble(t, 3.1f)) * (Amplitude * fade);
        var turn = new Vector3(Wobble(t, 4.3f), Wobble(t, 5.9f), Wobble(t, 7.2f)) * (RotationAmplitude * fade);
        Transform.LocalPosition = restPosition + offset;
        Transform.LocalRotation = restRotation * MathUtil.Euler(turn);
    }

    private float Wobble(float t, float phase) =>
        (MathF.Sin(t + phase + seed) + 0.6f * MathF.Sin(1.93f * t + 2f * phase + seed) + 0.3f * MathF.Sin(3.7f * t + phase)) / 1.9f;

    private void Restore()
    {
        shaking = false;
        Transform.LocalPosition = restPosition;
        Transform.LocalRotation = restRotation;
    }

    protected internal override void OnDisable()
    {
        if (shaking) Restore();
    }
}
