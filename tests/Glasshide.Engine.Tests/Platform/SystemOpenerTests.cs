/*
 * Runs the system link opener against real shell scripts named xdg-open, so that process launch,
 * exit codes and argument passing are exercised for real. Each test case gets its own temporary
 * folder, where WriteOpener can place a script, and points the opener's search path at it. The
 * script leaves its argument count and first argument in files, which a test can read back. The
 * process ends outside the frame loop, so a frame runs after it before the notices are checked.
 */
using Glasshide.Engine.Platform;

namespace Glasshide.Engine.Tests.Platform;

/// <summary>The system opener against small opener scripts in a folder of their own, found the way PATH is searched.</summary>
public sealed class SystemOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, and the random suffix keeps parallel runs
    /// from sharing a folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "glasshide-opener-" + Guid.NewGuid().ToString("N")[..8]);

    public SystemOpenerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>An opener that writes how many arguments it got and the first one, then exits with <paramref name="exitCode"/>.</summary>
    private void WriteOpener(int exitCode, bool executable = true)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dir, "xdg-open");
        // This printf format adds no line end, so the files can be compared exactly. The count is
        // written before the argument, so once arg1 exists argc is complete.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s' \"$#\" > '{dir}/argc'\nprintf '%s' \"$1\" > '{dir}/arg1'\nexit {exitCode}\n");
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (executable) mode |= UnixFileMode.UserExecute;
        File.SetUnixFileMode(path, mode);
    }

    private static LinkOpening OpenAndWait(HeadlessHostBox t, string url)
    {
        var opening = t.World.Platform.OpenUrl(url);
        Assert.True(opening.Finished.Wait(TimeSpan.FromSeconds(60)), "the opener never ended");
        t.Host.RunFrame();
        return opening;
    }

    public static TheoryData<int?, bool, string> Openers => new()
    {
        // exit code (none: no opener at all), executable, what the player reads
        { 0, true, "Opened in the browser" },
        { 4, true, "Could not open the link: xdg-open failed (exit code 4)" },
        { null, true, "Could not open the link: there is no xdg-open to open links with" },
        { 0, false, "Could not open the link: there is no xdg-open to open links with" },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void The_player_reads_opened_only_when_the_opener_found_on_the_path_succeeded(int? exitCode, bool executable, string message)
    {
        if (OperatingSystem.IsWindows()) return;
        // No exit code means that no script is written, which leaves the search path without an
        // opener.
        if (exitCode is { } code) WriteOpener(code, executable);
        using var t = TestWorlds.Create();
        // The first folder does not exist, so the search has to go on to the second.
        t.World.Platform.UrlOpener = new SystemUrlOpener(searchPath: Path.Combine(dir, "missing") + Path.PathSeparator + dir);
        var opening = OpenAndWait(t, "https://glasshide.example/videos/trailer");
        Assert.Equal(message, opening.Message);
        Assert.Equal(message, t.World.Platform.LinkNotice.Text);
    }

    [Fact]
    public void The_link_reaches_a_failing_opener_as_one_argument_with_its_shell_characters_intact()
    {
        if (OperatingSystem.IsWindows()) return;
        WriteOpener(3);
        using var t = TestWorlds.Create();
        t.World.Platform.UrlOpener = new SystemUrlOpener(searchPath: dir);
        var sheet = t.World.Platform.ShareSheet;
        // Were a shell to interpret this link, its touch and tee commands could create semicolon,
        // dollar or pipe in the folder, and the listing check below would find an extra file.
        string url = $"https://glasshide.example/a;touch%20{dir}/semicolon&b=$(touch%20{dir}/dollar)|tee%20{dir}/pipe'q'`x`*";
        Share(t, "Play " + url);
        sheet.OpenLinkInTop();
        var pending = sheet.Notice;
        Assert.DoesNotContain("Opened", pending);
        Assert.True(SpinUntil(() => File.Exists(Path.Combine(dir, "arg1"))), "the opener never ran");
        // The file arg1 can exist before it is filled, and the exit code comes later still.
        // Running frames until the notice leaves its pending text means the script has ended
        // before its files are read.
        SpinUntil(() => { t.Host.RunFrame(); return !sheet.Notice.StartsWith("Opening", StringComparison.Ordinal); });

        Assert.Equal("1", File.ReadAllText(Path.Combine(dir, "argc")));
        string got = File.ReadAllText(Path.Combine(dir, "arg1"));
        Assert.True(UrlPolicy.TryMakeOpenable(url, out var expected, out _));
        Assert.Equal(expected, got);
        // The link is handed on as the web form of it (a pipe or a backquote comes percent-encoded), the rest as it was.
        foreach (var c in new[] { ";", "&", "$(", ")", "'", "*" }) Assert.Contains(c, got);
        Assert.Empty(Directory.GetFiles(dir).Select(Path.GetFileName).Except(new[] { "xdg-open", "argc", "arg1" }));
        Assert.Equal("Could not open the link: xdg-open failed (exit code 3)", sheet.Notice);
        Assert.True(sheet.NoticeIsFailure);
    }

    private static void Share(HeadlessHostBox t, string text)
    {
        var java = t.World.Platform.Java;
        var intentClass = java.Class("android.content.Intent");
        var intent = java.New("android.content.Intent");
        intent.Call("setAction", intentClass.GetStaticString("ACTION_SEND"));
        intent.Call("putExtra", intentClass.GetStaticString("EXTRA_TEXT"), text);
        var chooser = intentClass.CallStaticObject("createChooser", intent, "Share Via");
        java.Class(Glasshide.Engine.Platform.Bridge.PlayerClass.ClassName).GetStaticObject("currentActivity").Call("startActivity", chooser);
    }

    /// <summary>
    /// Polls on the calling thread, so a condition may run frames itself. Returns false after 60
    /// seconds instead of throwing.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(60));
}
