/*
 * Turns stored settings into UTF-8 JSON bytes and back. On the way in, Read checks the path and
 * size, Parse checks the encoding and JSON syntax, and FromJson rebuilds the typed values and
 * compares the checksum. Serialize produces the bytes, and saving them is left to its caller. Both
 * directions pass through ValuesJson and Checksum, so a change to either makes files written
 * earlier fail with a mismatch.
 */
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Glasshide.Engine.Settings;

/// <summary>What reading a settings file gave: its values, nothing (no file), or the reason it is not a good file.</summary>
internal readonly record struct SettingsRead(SortedDictionary<string, SettingValue>? Values, string? Problem)
{
    public bool Good => Values != null;

    /// <summary>
    /// The default value, with both fields null, means there was no file; a failed read carries a
    /// Problem instead, so callers can tell the two apart.
    /// </summary>
    public bool Missing => Values == null && Problem == null;
}

/// <summary>
/// The settings file's format: a JSON object with a format name, a version, the values (each with its type) and a
/// checksum over a canonical form of the values. Reading never throws: any file short of a good one, for any
/// reason, is a problem with a reason.
/// </summary>
internal static class SettingsFile
{
    private const string Format = "glasshide-settings";
    /// <summary>
    /// 1,048,576 bytes; a file of exactly this size is still accepted.
    /// </summary>
    private const int MaxFileBytes = 1 << 20;

    public static SettingsRead Read(string path)
    {
        try
        {
            // Tested first because FileInfo.Exists is false for a folder, which would then be
            // reported as missing.
            if (Directory.Exists(path)) return new(null, "it is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) return default;
            // A pipe or a device reports no length; opening one to read could wait for ever.
            if (info.Length == 0) return new(null, "empty (or not a regular file)");
            // Checked before the read so that an oversized file is not loaded into memory; Parse
            // repeats the test for bytes that come from elsewhere.
            if (info.Length > MaxFileBytes) return new(null, $"{info.Length} bytes, larger than any settings file");
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new(null, $"cannot be read: {e.Message.TrimEnd('.')}");
        }
    }

    public static SettingsRead Parse(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes) return new(null, $"{bytes.Length} bytes, larger than any settings file");
        if (!Utf8.IsValid(bytes)) return new(null, "not valid UTF-8 text");
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            // The values are copied out as numbers and strings, so the result stays usable after
            // the document is disposed.
            return FromJson(doc.RootElement);
        }
        catch (JsonException)
        {
            return new(null, "not valid JSON");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reached, for example, when a string holds an escaped lone surrogate: the syntax
            // passes, but GetString throws InvalidOperationException.
            return new(null, $"cannot be read: {e.Message.TrimEnd('.')}");
        }
    }

    private static SettingsRead FromJson(JsonElement root)
    {
        // The kind test must come first, since TryGetProperty throws on an element that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format
            || !root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String)
        {
            return new(null, "not a settings file");
        }
        var values = new SortedDictionary<string, SettingValue>(StringComparer.Ordinal);
        // One bad entry rejects the whole file. If a name occurs twice, the later entry replaces
        // the earlier one.
        foreach (var p in vals.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object
                || !p.Value.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String
                || !p.Value.TryGetProperty("value", out var v))
            {
                return new(null, $"entry '{p.Name}' has no type and value");
            }
            switch (t.GetString())
            {
                // TryGetInt32 fails on 1.5 or 3000000000, which then fall to the default case.
                case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    values[p.Name] = SettingValue.Of(i);
                    break;
                // A number such as 1e40 can parse to infinity as a float, hence the finite test.
                case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                    values[p.Name] = SettingValue.Of(f);
                    break;
                case "string" when v.ValueKind == JsonValueKind.String:
                    values[p.Name] = SettingValue.Of(v.GetString()!);
                    break;
                default:
                    return new(null, $"entry '{p.Name}' has a value of the wrong type");
            }
        }
        // The text is rebuilt from the parsed values, so new indentation still matches while an
        // edited value does not. This relies on floats being written so that they read back
        // unchanged.
        if (Checksum(ValuesJson(values)) != sum.GetString()) return new(null, "checksum mismatch");
        return new(values, null);
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> values)
    {
        // The same string is embedded and hashed, which keeps the two in step.
        string valuesJson = ValuesJson(values);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", 1);
            w.WritePropertyName("values");
            w.WriteRawValue(valuesJson);
            w.WriteString("checksum", Checksum(valuesJson));
            w.WriteEndObject();
        }
        // The writer is disposed by now, which flushes its buffered output into the stream.
        return ms.ToArray();
    }

    // The checksum covers a canonical form of the values (sorted keys, compact), so it does not depend on
    // how the file happens to be indented.
    private static string ValuesJson(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (key, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case SettingKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case SettingKind.Float:
                        w.WriteString("type", "float");
                        // WriteNumber throws on NaN and infinity, so floats must be finite before
                        // they get here.
                        w.WriteNumber("value", v.Float);
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", v.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// The comparison in FromJson is case-sensitive, so the digits must stay lower case.
    /// </summary>
    private static string Checksum(string text) =>
        Convert.ToHexString(Sha256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
}
