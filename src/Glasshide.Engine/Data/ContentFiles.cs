using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Glasshide.Engine.Data;

/// <summary>
/// Reads the files of the content folder, by one rule for all of them: only a regular file of a sane size
/// (never a link, a pipe or a device, which could point elsewhere or wait for ever), only valid UTF-8 text, and
/// for JSON only what parses with the scene data options. Every failure is one error naming the file and, where
/// it can, the JSON path.
/// </summary>
internal static class ContentFiles
{
    /// <summary>Reads and parses a JSON file; null with <paramref name="error"/> set when it cannot be used.</summary>
    public static JsonDocument? ReadJson(string fullPath, string display, out SceneDataError? error)
    {
        var bytes = ReadBytes(fullPath, display, out error);
        if (bytes == null) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, SceneParser.JsonOptions);
        }
        catch (JsonException e)
        {
            error = new SceneDataError(display, $"$ (line {e.LineNumber + 1})", display, $"not valid JSON: {e.Message}");
            return null;
        }
        // Every text is read once here, so none can fail later wherever it is used.
        if (BrokenText(doc.RootElement, "$") is { } path)
        {
            error = new SceneDataError(display, path, display, "a text holds an escape that is no character (a lone \\uD800-\\uDFFF half of a pair)");
            return null;
        }
        return doc;
    }

    /// <summary>The JSON path of the first text or name that cannot be read as a string, or null.</summary>
    private static string? BrokenText(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(e) ? null : path;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var x in e.EnumerateArray())
                {
                    if (BrokenText(x, $"{path}[{i++}]") is { } bad) return bad;
                }
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return path + " (a property name)";
                    }
                    if (BrokenText(p.Value, $"{path}.{name}") is { } bad) return bad;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool Readable(JsonElement e)
    {
        try
        {
            e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Reads a text file; null with <paramref name="error"/> set when it cannot be used.</summary>
    public static string? ReadText(string fullPath, string display, out SceneDataError? error)
    {
        var bytes = ReadBytes(fullPath, display, out error);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    private static byte[]? ReadBytes(string fullPath, string display, out SceneDataError? error)
    {
        error = null;
        string? problem = null;
        byte[]? bytes = null;
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) problem = Directory.Exists(fullPath) ? "is a folder, not a file" : "does not exist";
            else if (info.LinkTarget != null) problem = "is a link, which content may not use";
            // A pipe or a device reports no length, and opening one could wait for ever; an empty file is no content either.
            else if (info.Length == 0) problem = "is empty (or not a regular file: a pipe or a device)";
            else if (info.Length > SceneLimits.MaxFileBytes) problem = $"is {info.Length} bytes, larger than any content file may be ({SceneLimits.MaxFileBytes})";
            else bytes = ReadAtMost(fullPath, SceneLimits.MaxFileBytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read: {e.Message.TrimEnd('.')}";
        }
        if (problem != null)
        {
            error = new SceneDataError(display, "$", display, $"the file {problem}");
            return null;
        }
        if (Utf8.IsValid(bytes)) return bytes;
        int at = FirstInvalidByte(bytes!);
        error = new SceneDataError(display, $"{JsonPathAt(bytes!, at)} (line {LineOf(bytes!, at)})", display,
            $"not valid UTF-8 text (byte {at} of the file)");
        return null;
    }

    private static byte[]? ReadAtMost(string fullPath, int max, out string? problem)
    {
        problem = null;
        using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(max + 1, Math.Max(1, fs.Length + 1))];
        int read = 0, n;
        while (read < buffer.Length && (n = fs.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > max)
        {
            problem = $"is larger than any content file may be ({max} bytes)";
            return null;
        }
        return buffer[..read];
    }

    private static int FirstInvalidByte(byte[] bytes)
    {
        Span<char> chars = stackalloc char[1024];
        int at = 0;
        while (at < bytes.Length)
        {
            var status = Utf8.ToUtf16(bytes.AsSpan(at), chars, out int read, out _, replaceInvalidSequences: false);
            at += read;
            if (status != System.Buffers.OperationStatus.DestinationTooSmall) break;
        }
        return at;
    }

    private static int LineOf(byte[] bytes, int offset) => bytes.AsSpan(0, offset).Count((byte)'\n') + 1;

    /// <summary>The JSON path of the value being written at byte <paramref name="offset"/> ("$.objects[2].name"), or "$".</summary>
    internal static string JsonPathAt(byte[] bytes, int offset)
    {
        var frames = new List<(bool Array, int Index, string? Name)>();
        try
        {
            var reader = new Utf8JsonReader(bytes.AsSpan(0, offset), isFinalBlock: false,
                new JsonReaderState(new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = SceneLimits.MaxJsonDepth }));
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        frames[^1] = (false, 0, reader.GetString());
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    default:
                        if (frames.Count > 0 && frames[^1].Array) frames[^1] = (true, frames[^1].Index + 1, null);
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                            frames.Add((reader.TokenType == JsonTokenType.StartArray, -1, null));
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The text before the bad byte is not JSON either: the file's own error will say so.
        }
        var sb = new StringBuilder("$");
        foreach (var (array, index, name) in frames)
        {
            if (array && index >= 0) sb.Append('[').Append(index).Append(']');
            else if (!array && name != null) sb.Append('.').Append(name);
        }
        return sb.ToString();
    }
}
