namespace Glasshide.Game.Samples;

// LightBehaviorAuto: drives a light's intensity from a looping curve (one period is GraphScaleX seconds).
// Controls: none.
public sealed class LightBehaviorAuto : Behaviour
{
    public Curve? LightCurve;
    public float GraphScaleX = 1f;
    public float GraphScaleY = 1f;
    public float startTime;
    public Light? lightSource;

    protected override void OnEnable() => startTime = Time.Time;

    protected override void OnStart() => lightSource = Object.GetComponent<Light>();

    protected override void OnTick()
    {
        float now = Time.Time;
        float e = now - startTime;
        if (e > GraphScaleX) startTime = now;
        lightSource!.Intensity = LightCurve!.Evaluate(e / GraphScaleX) / GraphScaleY;
    }
}
