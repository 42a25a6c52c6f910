namespace Glasshide.Game.Samples;

/// <summary>
/// Counts the frames of each second of real time and shows the last count. Controls: F1 hides and shows it.
/// </summary>
public sealed class FpsCounter : Behaviour
{
    /// <summary>Frames counted in the current window of about a second.</summary>
    public int frame;

    /// <summary>Real time at which the window began.</summary>
    public double frameStartTime;

    /// <summary>Frames counted in the last completed window (a count, not divided by the window's length).</summary>
    public float fps;

    /// <summary>Whether the counter is drawn (F1 toggles it).</summary>
    public bool bShow;

    private string text = "FPS : 0.00";
    private float shownFps;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        frameStartTime = Time.RealTime;
        bShow = true;
    }

    /// <inheritdoc/>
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

    /// <inheritdoc/>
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
