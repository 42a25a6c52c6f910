using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Settings;

/// <summary>
/// Settings in a small JSON file. Every change is written at once and atomically (temporary file, flushed to
/// disk, renamed over the old one), with the previous good file kept as a backup and a checksum inside.
/// A missing, empty, truncated, garbled, wrong-typed or oversized file never crashes and never costs the last
/// good values: the backup is used when it is good, else the defaults; one line is logged and the bad file is
/// kept aside for a look.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string FileName = "settings.json";
    private const string Format = "glasshide-settings";
    private const int MaxFileBytes = 1 << 20;

    private readonly Log? log;

    public FileSettingsStore(string directory, Log? log = null)
    {
        Directory.CreateDirectory(directory);
        this.log = log;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    /// <summary>Where the last bad file was moved, if one was found at load.</summary>
    public string? SetAsidePath { get; private set; }

    private void Load()
    {
        string? problem = null;
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var values, out problem))
            {
                Replace(values);
                return;
            }
            SetAsidePath = SetAside(FilePath);
        }
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out var backupProblem))
        {
            Replace(backup);
            if (problem != null) log?.Warn($"Settings file {FilePath} was unusable ({problem}); restored the backup{AsideNote()}.");
            return;
        }
        if (problem != null) log?.Warn($"Settings file {FilePath} was unusable ({problem}) and no good backup exists; using defaults{AsideNote()}.");
    }

    private string AsideNote() => SetAsidePath == null ? "" : $", the bad file is kept as {SetAsidePath}";

    private void Replace(SortedDictionary<string, SettingValue> values)
    {
        Values.Clear();
        foreach (var kv in values) Values[kv.Key] = kv.Value;
    }

    protected override void Changed()
    {
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Play goes on with the value in memory; the next change tries the disk again.
            log?.Error($"Could not write settings to {FilePath}: {e.Message}");
        }
    }

    private void Write()
    {
        byte[] bytes = Serialize(Values);
        string temp = FilePath + ".tmp";
        if (File.Exists(FilePath) && TryRead(FilePath, out _, out _))
        {
            // The file about to be replaced is good: it becomes the backup, itself written atomically.
            string backupTemp = BackupPath + ".tmp";
            File.Copy(FilePath, backupTemp, overwrite: true);
            FlushToDisk(backupTemp);
            File.Move(backupTemp, BackupPath, overwrite: true);
        }
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    private static void FlushToDisk(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        fs.Flush(flushToDisk: true);
    }

    private static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.bad-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.bad-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (IOException)
        {
            return path;
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> values)
    {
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

    private static string Checksum(string text) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    /// <summary>Reads and checks a settings file; false with a reason for anything short of a good file.</summary>
    internal static bool TryRead(string path, out SortedDictionary<string, SettingValue> values, out string problem)
    {
        values = new SortedDictionary<string, SettingValue>(StringComparer.Ordinal);
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (info.Length == 0) { problem = "empty"; return false; }
            if (info.Length > MaxFileBytes) { problem = $"{info.Length} bytes, larger than any settings file"; return false; }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format
                || !root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String)
            {
                problem = "not a settings file";
                return false;
            }
            foreach (var p in vals.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object
                    || !p.Value.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String
                    || !p.Value.TryGetProperty("value", out var v))
                {
                    problem = $"entry '{p.Name}' has no type and value";
                    return false;
                }
                switch (t.GetString())
                {
                    case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                        values[p.Name] = SettingValue.Of(i);
                        break;
                    case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                        values[p.Name] = SettingValue.Of(f);
                        break;
                    case "string" when v.ValueKind == JsonValueKind.String:
                        values[p.Name] = SettingValue.Of(v.GetString()!);
                        break;
                    default:
                        problem = $"entry '{p.Name}' has a value of the wrong type";
                        return false;
                }
            }
            if (Checksum(ValuesJson(values)) != sum.GetString())
            {
                problem = "checksum mismatch";
                return false;
            }
            return true;
        }
        catch (JsonException)
        {
            problem = "not valid JSON";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
