namespace Glasshide.Game.Samples;

/// <summary>
/// Drives a light's intensity from a looping curve (one period is GraphScaleX seconds). Controls: none.
/// </summary>
public sealed class LightBehaviorAuto : Behaviour
{
    /// <summary>Intensity over one period, the period mapped to 0..1.</summary>
    public Curve? LightCurve;

    /// <summary>Length of one period in seconds (positive).</summary>
    public float GraphScaleX = 1f;

    /// <summary>Divisor from the curve's value to the intensity (not 0).</summary>
    public float GraphScaleY = 1f;

    /// <summary>When the current period began, in seconds of game time; each enable starts a period.</summary>
    public float startTime;

    /// <summary>The light on the same object, taken at the start.</summary>
    public Light? lightSource;

    /// <inheritdoc/>
    protected override void OnEnable() => startTime = Time.Time;

    /// <inheritdoc/>
    protected override void OnStart() => lightSource = Object.GetComponent<Light>();

    /// <inheritdoc/>
    protected override void OnTick()
    {
        float now = Time.Time;
        float e = now - startTime;
        // The frame that starts a new period still shows the old one's end (the curve read just past 1), as the
        // light has always looped; the next frame begins the new period.
        if (e > GraphScaleX) startTime = now;
        lightSource!.Intensity = LightCurve!.Evaluate(e / GraphScaleX) / GraphScaleY;
    }
}
