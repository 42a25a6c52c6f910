namespace Glasshide.Game.Hunt;

/// <summary>A countdown text: minutes and seconds left of a number of seconds, then "00:00" for good.</summary>
public sealed class times : Behaviour
{
    /// <summary>The text that shows the countdown.</summary>
    public TextWidget? hchay;

    /// <summary>Seconds left; lowered by the frame's game time while above 0.</summary>
    public float timechay;

    private int shownSeconds = int.MinValue;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (timechay > 0f) timechay -= Time.Delta;
        if (timechay > 0f)
        {
            int m = (int)MathF.Floor(timechay / 60f);
            int s = (int)MathF.Floor(timechay - m * 60f);
            int key = m * 60 + s;
            if (key == shownSeconds) return;
            shownSeconds = key;
            hchay!.Text = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", m, s);
        }
        else
        {
            if (shownSeconds == -1) return;
            shownSeconds = -1;
            // Two minute digits once it has run out, one while it runs ("2:05"): the countdown has always shown
            // these two faces, so the difference is kept.
            hchay!.Text = "00:00";
        }
    }
}
