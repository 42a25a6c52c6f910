namespace Glasshide.Game.Samples;

// FpsCounter: counts the frames of each second of real time and shows the last count.
// Controls: F1 hides and shows it.
public sealed class FpsCounter : Behaviour
{
    public int frame;
    public double frameStartTime;
    public float fps;
    public bool bShow;

    private string text = "FPS : 0.00";
    private float shownFps;

    protected override void OnStart()
    {
        frameStartTime = Time.RealTime;
        bShow = true;
    }

    protected override void OnTick()
    {
        frame += 1;
        if (Time.RealTime - frameStartTime > 1.0)
        {
            fps = frame;
            frame = 0;
            frameStartTime = Time.RealTime;
        }
        if (Input.GetKeyDown(Key.F1)) bShow = !bShow;
    }

    protected override void OnGui()
    {
        if (!bShow) return;
        if (fps != shownFps)
        {
            shownFps = fps;
            text = "FPS : " + fps.ToString("f2", CultureInfo.InvariantCulture);
        }
        World.Gui.Label(new Rect(0, 0, 200, 20), text);
    }
}
