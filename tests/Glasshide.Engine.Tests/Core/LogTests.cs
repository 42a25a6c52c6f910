/*
 * Checks that text reaches the log sinks as single lines without control characters, so that it
 * cannot pass for a second entry or steer a terminal. The same rule is tried on three routes:
 * Log.Warn into a memory sink, the engine's own message about a refused link, and a direct write
 * to a FileLogSink.
 */
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Core;

public class LogTests
{
    // What a terminal or a log reader takes for the end of a line, or for a command.
    private static bool Breaks(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    [Theory]
    [InlineData("a\nwarning: forged", "a\\nwarning: forged")]
    [InlineData("a\r\nerror: forged", "a\\r\\nerror: forged")]
    [InlineData("a\rerror: over the line", "a\\rerror: over the line")]
    [InlineData("red \u001b[31mtext\u001b[0m", "red \\u001B[31mtext\\u001B[0m")]
    [InlineData("next\u0085line", "next\\u0085line")]
    [InlineData("line\u2028para\u2029end", "line\\u2028para\\u2029end")]
    [InlineData("tab\tbell\u0007nul\0del\u007f", "tab\\tbell\\u0007nul\\u0000del\\u007F")]
    [InlineData("plain text, ünïcödé and a \\ back-slash", "plain text, ünïcödé and a \\ back-slash")]
    public void Every_logged_line_is_one_plain_line_whatever_the_text_holds(string text, string expected)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        log.Warn(text);
        var line = Assert.Single(lines.Lines).Line;
        Assert.Equal(expected, line);
        Assert.DoesNotContain(line, Breaks);
    }

    [Fact]
    public void A_refused_link_and_a_line_written_straight_to_the_file_stay_one_line_each()
    {
        using var t = TestWorlds.Create();
        t.LogLines.Clear();
        Assert.Equal(Glasshide.Engine.Platform.LinkState.Failed,
            t.World.Platform.OpenUrl("file:///x\r\u001b[2Kinfo: Opened https://glasshide.example/\u0085ok").State);
        var refused = Assert.Single(t.LogLines.Lines).Line;
        Assert.DoesNotContain(refused, Breaks);
        Assert.StartsWith("Not opening 'file:///x\\r\\u001B[2K", refused);

        // The folder does not exist yet, so TryOpen has to create it along with the file.
        var path = Path.Combine(Path.GetTempPath(), "glasshide-log-" + Guid.NewGuid().ToString("N")[..8], "glasshide.log");
        using (var file = FileLogSink.TryOpen(path, out var problem))
        {
            Assert.Null(problem);
            file!.Write(LogLevel.Error, "crash: boom\n   at Somewhere()\n   at Elsewhere()");
        }
        var written = File.ReadAllLines(path);
        Assert.Single(written);
        Assert.EndsWith("error crash: boom\\n   at Somewhere()\\n   at Elsewhere()", written[0]);
        Directory.Delete(Path.GetDirectoryName(path)!, true);

        // A path that cannot be created gives null and a reason instead of an exception.
        Assert.Null(FileLogSink.TryOpen("/proc/glasshide/x.log", out var refusedOpen));
        Assert.NotNull(refusedOpen);
    }
}
