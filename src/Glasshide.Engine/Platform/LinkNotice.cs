using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Platform;

/// <summary>
/// A short line near the bottom of the screen that tells the player what became of the last link a button
/// opened ("Opening…", then "Opened in the browser" or why it could not be opened), for a few seconds of real
/// time after each change. It takes no input, and stays out of the way of a sheet or an ad in front.
/// </summary>
public sealed class LinkNotice : IOverlay
{
    /// <summary>Seconds of real time a line stays after it last changed.</summary>
    public const double ShowSeconds = 4.0;

    private static readonly GuiStyle Style = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 21, Bold = true, NormalTextColor = Color.White, WordWrap = false };
    private static readonly Sprite Rounded = Sprite.Named("rounded");

    private readonly PlatformServices platform;
    private double changedAt = double.NegativeInfinity;
    private double now;

    internal LinkNotice(PlatformServices platform) => this.platform = platform;

    /// <summary>The link the line is about, if any.</summary>
    public LinkOpening? Subject { get; private set; }

    /// <summary>The line shown now ("" when none).</summary>
    public string Text => IsShowing ? Subject!.Message : "";

    public bool IsShowing => Subject != null && now - changedAt < ShowSeconds && !platform.BlocksInput;

    public bool CapturesInput => false;

    public bool SuspendsScene => false;

    internal void Show(LinkOpening opening, double at)
    {
        Subject = opening;
        changedAt = at;
        now = at;
    }

    public void Update(World world) => now = world.Clock.RealTime;

    public void Draw(Gui gui)
    {
        var subject = Subject;
        if (subject == null) return;
        float w = platform.ScreenWidth, h = platform.ScreenHeight;
        // Above a banner strip along the bottom.
        var box = new Rect(w / 2 - 390, h - 56 - 16 - 52, 780, 52);
        var keep = gui.Tint;
        gui.Tint = new Color(0.05f, 0.06f, 0.07f, 0.9f);
        gui.DrawImage(box, Rounded);
        gui.Tint = subject.State switch
        {
            LinkState.Opened => new Color(0.62f, 0.96f, 0.62f),
            LinkState.Failed => new Color(1f, 0.66f, 0.5f),
            _ => Color.White,
        };
        gui.Label(box, subject.Message, Style);
        gui.Tint = keep;
    }
}
