using System.Globalization;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// The frames per second in the top-left corner, drawn in the GUI pass while the player asks for it (the
/// "always show frames per second" option). The number is the frames of the last half second of real time; its
/// text is made only while shown and when the number changed.
/// </summary>
internal sealed class FrameRateReadout
{
    private const double Period = 0.5;

    private readonly GuiStyle style = new() { FontSize = 18, Bold = true, WordWrap = false, NormalTextColor = new Color(1f, 1f, 0.6f, 1f) };
    private readonly GuiStyle shadow = new() { FontSize = 18, Bold = true, WordWrap = false, NormalTextColor = new Color(0f, 0f, 0f, 0.8f) };
    private double elapsed;
    private int frames;
    private int fps = -1;
    private int shownFps = -1;
    private string text = "";

    /// <summary>Counts this frame's real step; called every frame, shown or not, so the number is right when it appears.</summary>
    public void Count(double realDelta)
    {
        frames++;
        elapsed += realDelta;
        if (elapsed < Period) return;
        fps = (int)Math.Round(frames / elapsed);
        frames = 0;
        elapsed = 0;
    }

    public void Draw(Gui gui)
    {
        if (fps != shownFps)
        {
            shownFps = fps;
            text = fps < 0 ? "" : fps.ToString(CultureInfo.InvariantCulture) + " fps";
        }
        gui.Label(new Rect(13, 11, 140, 26), text, shadow);
        gui.Label(new Rect(12, 10, 140, 26), text, style);
    }
}
