using System.ComponentModel;
using System.Diagnostics;

namespace Glasshide.Engine.Platform;

/// <summary>What became of handing a link to the opener: opened, or a short reason a player can read.</summary>
public sealed record UrlOpenResult(bool Opened, string? Problem)
{
    public static readonly UrlOpenResult Success = new(true, null);

    public static UrlOpenResult Failure(string problem) => new(false, problem);
}

/// <summary>Hands a checked link to whatever opens links on this machine.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Starts opening <paramref name="url"/> and returns at once; the task ends with the outcome (never faults).
    /// Called on the frame thread, which only polls the task.
    /// </summary>
    Task<UrlOpenResult> Open(string url);
}

/// <summary>
/// Decides whether a link may be opened: only http, https and the app store's own scheme, which on the
/// desktop becomes the store's web listing.
/// </summary>
public static class UrlPolicy
{
    public const string StoreScheme = "market";

    /// <summary>The placeholder domain every link of the game points under.</summary>
    public const string PlaceholderHost = "glasshide.example";

    /// <summary>Web listing that a store link "market://details?id=ID" turns into on the desktop: a placeholder page.</summary>
    public const string StoreWebListing = "https://" + PlaceholderHost + "/store/apps/details?id=";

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
/// Opens links with the system's opener, found through PATH: xdg-open on Linux, open on macOS; on Windows the
/// shell's default handler. The link is always one argument of its own, never part of a command line, and
/// the opener's exit code says whether it worked (the frame thread never waits for it).
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly string command;
    private readonly string? searchPath;

    /// <param name="command">The opener's name; by default the platform's.</param>
    /// <param name="searchPath">Folders to look in, PATH-style; by default the PATH of the moment.</param>
    public SystemUrlOpener(string? command = null, string? searchPath = null)
    {
        this.command = command ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        this.searchPath = searchPath;
    }

    /// <summary>The opener's name ("xdg-open").</summary>
    public string Command => command;

    public Task<UrlOpenResult> Open(string url)
    {
        if (OperatingSystem.IsWindows()) return OpenWithShell(url);
        var path = FindOnPath(command, searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "");
        if (path == null) return Task.FromResult(UrlOpenResult.Failure($"there is no {command} to open links with"));
        var info = new ProcessStartInfo(path) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return Task.FromResult(UrlOpenResult.Failure($"{command} could not be started ({e.Message})"));
        }
        return process == null
            ? Task.FromResult(UrlOpenResult.Failure($"{command} could not be started"))
            : Watch(process, command);
    }

    private static async Task<UrlOpenResult> Watch(Process process, string name)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            int code = process.ExitCode;
            return code == 0 ? UrlOpenResult.Success : UrlOpenResult.Failure($"{name} failed (exit code {code})");
        }
    }

    // The shell hands a link to the default browser and reports no exit code: a start that does not throw is success.
    private static Task<UrlOpenResult> OpenWithShell(string url)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return Task.FromResult(UrlOpenResult.Success);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return Task.FromResult(UrlOpenResult.Failure($"no program opens links ({e.Message})"));
        }
    }

    /// <summary>The first executable file called <paramref name="name"/> in the folders of <paramref name="path"/>.</summary>
    public static string? FindOnPath(string name, string path)
    {
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string full;
            try
            {
                full = Path.Combine(dir, name);
            }
            catch (ArgumentException)
            {
                continue;
            }
            if (!File.Exists(full)) continue;
            if (OperatingSystem.IsWindows()) return full;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            try
            {
                if ((File.GetUnixFileMode(full) & anyExecute) != 0) return full;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return null;
    }
}

/// <summary>Keeps the links it was asked to open (headless runs and tests); a set <see cref="Problem"/> fails them all.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>When set, every open is recorded and then reported as failing with this reason.</summary>
    public string? Problem { get; set; }

    public Task<UrlOpenResult> Open(string url)
    {
        Opened.Add(url);
        return Task.FromResult(Problem == null ? UrlOpenResult.Success : UrlOpenResult.Failure(Problem));
    }
}

/// <summary>The clipboard: the window's, or a text in memory.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; true only when the clipboard holds it afterwards.</summary>
    bool TrySetText(string text);

    /// <summary>The clipboard's text ("" when it holds none).</summary>
    string GetText();
}

/// <summary>A clipboard in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public bool TrySetText(string text)
    {
        Text = text;
        return true;
    }

    public string GetText() => Text;
}
