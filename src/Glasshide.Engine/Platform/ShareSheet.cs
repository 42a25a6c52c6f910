using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Platform;

/// <summary>One request to share a text, as the sheet shows it.</summary>
public sealed record ShareRequest(string Title, string Text, string MimeType);

/// <summary>
/// The desktop share sheet: an overlay titled with the chooser's title that shows the shared text and offers
/// Copy (to the clipboard), Open link and Close. Each request opens a sheet of its own; closing the top one
/// shows the next. While a sheet is open the scene stands still and gets no input.
/// </summary>
public sealed class ShareSheet : IOverlay
{
    private readonly PlatformServices platform;
    private readonly List<ShareRequest> open = new();

    internal ShareSheet(PlatformServices platform) => this.platform = platform;

    /// <summary>Open sheets, oldest first; the last one is on top.</summary>
    public IReadOnlyList<ShareRequest> Sheets => open;

    public ShareRequest? Top => open.Count > 0 ? open[^1] : null;

    /// <summary>Feedback after Copy or Open link ("Copied"), shown on the sheet for a moment.</summary>
    public string Notice { get; private set; } = "";

    public bool IsShowing => open.Count > 0;

    public bool CapturesInput => true;

    public bool SuspendsScene => true;

    internal void Show(string title, string text, string mimeType)
    {
        open.Add(new ShareRequest(title, text, mimeType));
        Notice = "";
    }

    /// <summary>The first web link in the shared text, if any.</summary>
    public string? LinkInTop()
    {
        if (Top == null) return null;
        foreach (var word in Top.Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.StartsWith("http://", StringComparison.Ordinal) || word.StartsWith("https://", StringComparison.Ordinal)) return word;
        }
        return null;
    }

    public void CopyTop()
    {
        if (Top == null) return;
        platform.Clipboard.Text = Top.Text;
        Notice = "Copied to the clipboard";
    }

    public void OpenLinkInTop()
    {
        var link = LinkInTop();
        if (link == null) return;
        Notice = platform.OpenUrl(link) ? "Opened in the browser" : "This link cannot be opened";
    }

    public void CloseTop()
    {
        if (open.Count == 0) return;
        open.RemoveAt(open.Count - 1);
        Notice = "";
    }

    public void Update(World world)
    {
        if (open.Count > 0 && world.Input.Raw.IsKeyHeld(Key.Escape) && !escapeHeld) CloseTop();
        escapeHeld = world.Input.Raw.IsKeyHeld(Key.Escape);
    }

    private bool escapeHeld;
}
