namespace Glasshide.Game.Samples;

/// <summary>A strip along the top of the screen with the smoothed frame time and frame rate. Controls: none.</summary>
public sealed class FPSDisplay : Behaviour
{
    /// <summary>The smoothed frame time in seconds (a pause does not disturb it).</summary>
    public float deltaTime;

    /// <inheritdoc/>
    protected override void OnTick() => deltaTime += (Time.UnscaledDelta - deltaTime) * 0.1f;

    /// <inheritdoc/>
    protected override void OnGui()
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        var style = new GuiStyle
        {
            Alignment = TextAlignment.UpperLeft,
            FontSize = h * 3 / 100,
            NormalTextColor = new Color(1f, 1f, 1f, 1f),
        };
        var rect = new Rect(0, 0, w, h * 2 / 100);
        string text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        World.Gui.Label(rect, text, style);
    }
}
