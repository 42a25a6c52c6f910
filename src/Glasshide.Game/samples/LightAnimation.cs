namespace Glasshide.Game.Samples;

// LightAnimation: plays a light's intensity along a curve once, or over and over.
// Controls: none.
public sealed class LightAnimation : Behaviour
{
    public Curve? lightIntenseCurve;
    public float m_DefaultIntensity;
    public bool disableOnAnimEnd;
    public bool m_LoopAnimation;
    public float lightIntenseAnimTime;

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
