using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Platform;

/// <summary>One request to share a text, as the sheet shows it.</summary>
public sealed record ShareRequest(string Title, string Text, string MimeType);

/// <summary>
/// The desktop share sheet: an overlay titled with the chooser's title that shows the shared text and offers
/// Copy (to the clipboard), Open link and Close. Each request opens a sheet of its own; closing the top one
/// shows the next. While a sheet is open the scene stands still and gets no input. Its buttons take the
/// pointer and the focus keys (Tab, arrows, d-pad; Return, Space or South press); Esc or East closes it.
/// </summary>
public sealed class ShareSheet : IOverlay
{
    private readonly PlatformServices platform;
    private readonly List<ShareRequest> open = new();

    internal ShareSheet(PlatformServices platform) => this.platform = platform;

    /// <summary>Open sheets, oldest first; the last one is on top.</summary>
    public IReadOnlyList<ShareRequest> Sheets => open;

    public ShareRequest? Top => open.Count > 0 ? open[^1] : null;

    private string copyNotice = "";
    private bool copied;
    private LinkOpening? opening;

    /// <summary>
    /// Feedback on the top sheet after Copy or Open link: "Copied to the clipboard" only when the clipboard took
    /// the text, "Opened in the browser" only once the opener reported success, or why not.
    /// </summary>
    public string Notice => opening?.Message ?? copyNotice;

    /// <summary>True while <see cref="Notice"/> tells of something that failed.</summary>
    public bool NoticeIsFailure => opening != null ? opening.State == LinkState.Failed : copyNotice.Length > 0 && !copied;

    public bool IsShowing => open.Count > 0;

    public bool CapturesInput => true;

    public bool SuspendsScene => true;

    internal void Show(string title, string text, string mimeType)
    {
        open.Add(new ShareRequest(title, text, mimeType));
        ClearNotice();
    }

    private ShareRequest? linkOf;
    private string? link;

    /// <summary>The first web link in the shared text, if any (found once per sheet: the sheet asks every frame).</summary>
    public string? LinkInTop()
    {
        var top = Top;
        if (top == null) return null;
        if (ReferenceEquals(top, linkOf)) return link;
        linkOf = top;
        link = null;
        foreach (var word in top.Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith("http://", StringComparison.Ordinal) || word.StartsWith("https://", StringComparison.Ordinal))
            {
                link = word;
                break;
            }
        }
        return link;
    }

    public void CopyTop()
    {
        if (Top == null) return;
        opening = null;
        try
        {
            copied = platform.Clipboard.TrySetText(Top.Text);
        }
        catch (Exception)
        {
            // A clipboard that fails loudly has not taken the text either.
            copied = false;
        }
        copyNotice = copied ? "Copied to the clipboard" : "Could not copy: the clipboard did not take the text";
    }

    /// <summary>Hands the sheet's link to the opener; the notice follows what the opener answers.</summary>
    public void OpenLinkInTop()
    {
        var link = LinkInTop();
        if (link == null) return;
        opening = platform.OpenUrl(link, notify: false);
    }

    public void CloseTop()
    {
        if (open.Count == 0) return;
        open.RemoveAt(open.Count - 1);
        ClearNotice();
    }

    private void ClearNotice()
    {
        opening = null;
        copyNotice = "";
        copied = false;
    }

    /// <summary>Esc, or the pad's East, closes the top sheet; the buttons take the focus keys through the overlay GUI.</summary>
    public void Update(World world)
    {
        if (open.Count == 0) return;
        var input = platform.OverlayInput;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East)) CloseTop();
    }

    private static readonly GuiStyle TitleStyle = new() { Alignment = TextAlignment.MiddleLeft, FontSize = 28, Bold = true, NormalTextColor = Color.White, WordWrap = false };
    private static readonly GuiStyle TextStyle = new() { Alignment = TextAlignment.UpperLeft, FontSize = 20, NormalTextColor = new Color(0.92f, 0.94f, 0.96f), WordWrap = true };
    private static readonly GuiStyle NoticeStyle = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 18, NormalTextColor = new Color(0.6f, 0.95f, 0.6f), WordWrap = false };
    private static readonly GuiStyle FailureStyle = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 18, NormalTextColor = new Color(1f, 0.66f, 0.5f), WordWrap = false };
    private static readonly GuiStyle ButtonStyle = new() { Alignment = TextAlignment.MiddleCenter, FontSize = 20, Bold = true, NormalTextColor = Color.White, WordWrap = false };
    private static readonly Sprite Solid = Sprite.Named("solid");
    private static readonly Sprite Rounded = Sprite.Named("rounded");

    /// <summary>The sheet on top: title, the shared text, and Copy / Open link / Close.</summary>
    public void Draw(Gui gui)
    {
        var top = Top;
        if (top == null) return;
        float w = platform.ScreenWidth, h = platform.ScreenHeight;
        var keep = gui.Tint;
        gui.Tint = new Color(0f, 0f, 0f, 0.6f);
        gui.DrawImage(new Rect(0, 0, w, h), Solid);
        // Clear of a banner strip along the bottom.
        var card = new Rect(w / 2 - 330, h - 400, 660, 320);
        gui.Tint = new Color(0.16f, 0.18f, 0.22f, 0.98f);
        gui.DrawImage(card, Rounded);
        gui.Tint = new Color(0.1f, 0.11f, 0.14f, 1f);
        var textBox = new Rect(card.X + 24, card.Y + 70, card.Width - 48, 110);
        gui.DrawImage(textBox, Rounded);
        gui.Tint = keep;
        gui.Label(new Rect(card.X + 24, card.Y + 14, card.Width - 48, 48), top.Title, TitleStyle);
        gui.Label(new Rect(textBox.X + 14, textBox.Y + 12, textBox.Width - 28, textBox.Height - 24), top.Text, TextStyle);
        float bw = 180, by = card.Y + 200, gap = (card.Width - 3 * bw) / 4;
        if (gui.Button(new Rect(card.X + gap, by, bw, 56), "Copy", ButtonStyle)) CopyTop();
        if (LinkInTop() != null && gui.Button(new Rect(card.X + 2 * gap + bw, by, bw, 56), "Open link", ButtonStyle)) OpenLinkInTop();
        if (gui.Button(new Rect(card.X + 3 * gap + 2 * bw, by, bw, 56), "Close", ButtonStyle)) CloseTop();
        var notice = Notice;
        if (notice.Length > 0) gui.Label(new Rect(card.X, card.Y + 268, card.Width, 36), notice, NoticeIsFailure ? FailureStyle : NoticeStyle);
    }
}
