using System.Diagnostics;

namespace Glasshide.Engine.Platform;

/// <summary>Hands a checked link to whatever opens links on this machine.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// Decides whether a link may be opened: only http, https and the app store's own scheme, which on the
/// desktop becomes the store's web listing.
/// </summary>
public static class UrlPolicy
{
    public const string StoreScheme = "market";

    /// <summary>Web listing that a store link "market://details?id=ID" turns into on the desktop.</summary>
    public const string StoreWebListing = "https://play.google.com/store/apps/details?id=";

    public static bool TryMakeOpenable(string? url, out string openable, out string why)
    {
        openable = "";
        why = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            why = "not an absolute link";
            return false;
        }
        if (uri.Scheme is "http" or "https")
        {
            if (string.IsNullOrEmpty(uri.Host)) { why = "the link has no host"; return false; }
            openable = uri.AbsoluteUri;
            return true;
        }
        if (uri.Scheme == StoreScheme)
        {
            var query = uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=', 2)).FirstOrDefault(p => p.Length == 2 && p[0] == "id");
            string id = query?[1] ?? "";
            if (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
            {
                why = "the store link names no app id";
                return false;
            }
            openable = StoreWebListing + id;
            return true;
        }
        why = $"links of the scheme '{uri.Scheme}' are not opened";
        return false;
    }
}

/// <summary>
/// Opens links with the system's opener: xdg-open on Linux, open on macOS, the shell's default handler on
/// Windows. The link is always one argument of its own, never part of a command line.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        using var p = Process.Start(info);
    }
}

/// <summary>Keeps the links it was asked to open (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}

/// <summary>The clipboard: the window host's, or a text in memory.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
