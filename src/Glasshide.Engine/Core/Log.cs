namespace Glasshide.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines: the standard error stream, the log file, or a test's memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// One plain text line per event, to every sink. Logged text often carries outside words (a link, a file name,
/// a name from scene data), so every character that could end a line or steer a terminal is written as an
/// escape: a message can never pass for a second event.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warn(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        line = OneLine(line);
        foreach (var s in sinks)
        {
            try { s.Write(level, line); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// <paramref name="text"/> as one plain line: line breaks, tabs and every other control character (C0, DEL,
    /// C1 such as U+0085 NEL, the escape that starts terminal sequences) and the Unicode line and paragraph
    /// separators become visible escapes (\n, \r, \t, \u001B...). Text that needs none comes back as it is.
    /// </summary>
    public static string OneLine(string text)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}

/// <summary>Writes log lines to the standard error stream.</summary>
public sealed class StderrLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        line = Log.OneLine(line);
        Console.Error.WriteLine(level == LogLevel.Info ? line : $"{(level == LogLevel.Error ? "error" : "warning")}: {line}");
    }
}

/// <summary>Appends log lines with a time stamp to a file, flushed per line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        FilePath = path;
    }

    /// <summary>The sink for <paramref name="path"/>, or null with the reason when the file cannot be opened.</summary>
    public static FileLogSink? TryOpen(string path, out string? problem)
    {
        problem = null;
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    public string FilePath { get; }

    // Lines may also come here straight from a crash handler, past the log: they are made one line here too.
    public void Write(LogLevel level, string line) =>
        writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level.ToString().ToLowerInvariant()} {Log.OneLine(line)}");

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps log lines in memory (tests, the summary of a headless run).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => lines;

    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void Write(LogLevel level, string line) => lines.Add((level, line));

    public void Clear() => lines.Clear();
}
