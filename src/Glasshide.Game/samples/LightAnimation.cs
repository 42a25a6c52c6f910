namespace Glasshide.Game.Samples;

/// <summary>Plays a light's intensity along a curve once, or over and over. Controls: none.</summary>
public sealed class LightAnimation : Behaviour
{
    /// <summary>Intensity over time, in seconds from the start of the animation.</summary>
    public Curve? lightIntenseCurve;

    /// <summary>Intensity set when a looping animation wraps.</summary>
    public float m_DefaultIntensity;

    /// <summary>Switches the light off at the end of an animation that does not loop.</summary>
    public bool disableOnAnimEnd;

    /// <summary>Starts the animation over at its end.</summary>
    public bool m_LoopAnimation;

    /// <summary>Time into the animation, in seconds.</summary>
    public float lightIntenseAnimTime;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        var light = Object.GetComponent<Light>()!;
        float end = lightIntenseCurve!.LastKeyTime;
        if (lightIntenseAnimTime <= end)
        {
            light.Intensity = lightIntenseCurve.Evaluate(lightIntenseAnimTime);
            lightIntenseAnimTime += Time.Delta;
        }
        else if (m_LoopAnimation)
        {
            light.Intensity = m_DefaultIntensity;
            lightIntenseAnimTime = 0f;
        }
        else if (disableOnAnimEnd)
        {
            light.Enabled = false;
        }
    }
}
