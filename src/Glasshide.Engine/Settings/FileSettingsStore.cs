using System.Globalization;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Settings;

/// <summary>
/// Settings in a small JSON file. Every change is written at once and atomically (temporary file, flushed to
/// disk, renamed over the old one), with the previous good file kept as a backup and a checksum inside.
/// <para>
/// A file that cannot be read as good, for whatever reason (missing, empty, truncated, garbled, badly encoded,
/// wrong kinds, a folder or a pipe in its place, unreadable), never crashes and never costs the last good
/// values: it is set aside (or, when it cannot be moved, left where it is, and the log says so) and the backup
/// is used when it is good, else the defaults, with one log line.
/// </para>
/// <para>
/// Two programs may share the folder: a write takes a lock file, reads the file again and changes only the keys
/// this store changed since it last read or wrote it, so one program never undoes the other's changes; keys
/// declared with <see cref="MemorySettingsStore.KeepHighest"/> keep the higher of the two values.
/// </para>
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string FileName = "settings.json";

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly Log? log;
    private readonly HashSet<string> unreadableLogged = new(StringComparer.Ordinal);

    // The values as this store last read or wrote them: what it has changed since is what a write changes.
    private SortedDictionary<string, SettingValue> synced = new(StringComparer.Ordinal);
    private string? lastWriteError;
    private string? reportedProblem;

    /// <summary>Opens the store in <paramref name="directory"/>, made if need be; throws when that cannot be a folder.</summary>
    public FileSettingsStore(string directory, Log? log = null)
    {
        Directory.CreateDirectory(directory);
        this.log = log;
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        using (TakeLock()) Load();
    }

    /// <summary>
    /// The store for a run: a file store in <paramref name="folder"/>, or, when there is no folder or it cannot be
    /// used, one that keeps the settings in memory for this run, with one warning. Never throws.
    /// </summary>
    public static ISettingsStore Open(DataFolder folder, Log? log)
    {
        string why;
        if (folder.Path == null)
        {
            why = folder.Problem ?? "there is no data folder";
        }
        else
        {
            try
            {
                return new FileSettingsStore(folder.Path, log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
            {
                why = $"the folder {folder.Path} cannot be used ({e.Message.TrimEnd('.')})";
            }
        }
        log?.Warn($"Settings are kept in memory for this run only: {why}. Name a folder with --data-dir to keep them.");
        return new MemorySettingsStore();
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    private string LockPath => FilePath + ".lock";

    /// <summary>Where the last bad file was moved, if one was found at load.</summary>
    public string? SetAsidePath { get; private set; }

    private void Load()
    {
        var main = SettingsFile.Read(FilePath);
        if (main.Good)
        {
            Adopt(main.Values!);
            return;
        }
        string? mainNote = null;
        if (!main.Missing)
        {
            mainNote = $"Settings file {FilePath} was unusable ({main.Problem}{AsideNote(FilePath, out var aside)})";
            SetAsidePath = aside;
            reportedProblem = main.Problem;
        }
        var backup = SettingsFile.Read(BackupPath);
        if (backup.Good)
        {
            Adopt(backup.Values!);
            log?.Warn((mainNote ?? $"Settings file {FilePath} was missing") + $"; restored the backup {BackupPath}.");
            return;
        }
        if (backup.Missing)
        {
            if (mainNote != null) log?.Warn(mainNote + "; there is no backup, so the defaults are used.");
            return;
        }
        string backupNote = $"the backup {BackupPath} was unusable too ({backup.Problem}{AsideNote(BackupPath, out var backupAside)})";
        SetAsidePath ??= backupAside;
        log?.Warn((mainNote ?? $"Settings file {FilePath} was missing") + $"; {backupNote}; the defaults are used.");
    }

    private void Adopt(SortedDictionary<string, SettingValue> values)
    {
        Values.Clear();
        foreach (var kv in values) Values[kv.Key] = kv.Value;
        synced = new SortedDictionary<string, SettingValue>(values, StringComparer.Ordinal);
    }

    /// <summary>Sets a bad file aside and says where it went (or why it stays); <paramref name="aside"/> is its new path.</summary>
    private static string AsideNote(string path, out string? aside)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.bad-{stamp}";
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.bad-{stamp}-{i}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            aside = target;
            return $"; it is kept as {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            aside = null;
            return $"; it could not be moved aside ({e.Message.TrimEnd('.')}), so it stays where it is";
        }
    }

    protected override void Changed()
    {
        try
        {
            using (TakeLock()) Write();
            lastWriteError = null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Play goes on with the value in memory; the next change tries the disk again. A folder that stays
            // unwritable is said once, not at every change.
            if (e.Message == lastWriteError) return;
            lastWriteError = e.Message;
            log?.Error($"Could not write settings to {FilePath}: {e.Message.TrimEnd('.')}.");
        }
    }

    private void Write()
    {
        // What is on disk now: another program may have written since this store last did.
        var main = SettingsFile.Read(FilePath);
        SortedDictionary<string, SettingValue> disk;
        if (main.Good) disk = main.Values!;
        else
        {
            if (!main.Missing)
            {
                // Said once: a bad file that cannot be moved is met again at every write.
                string note = AsideNote(FilePath, out var aside);
                if (aside != null || main.Problem != reportedProblem) log?.Warn($"Settings file {FilePath} was unusable before a write ({main.Problem}{note}).");
                reportedProblem = main.Problem;
            }
            var backup = SettingsFile.Read(BackupPath);
            disk = backup.Good ? backup.Values! : synced;
        }

        var merged = new SortedDictionary<string, SettingValue>(disk, StringComparer.Ordinal);
        foreach (var key in Values.Keys.Union(synced.Keys).ToList())
        {
            bool mine = Values.TryGetValue(key, out var now);
            bool before = synced.TryGetValue(key, out var was);
            if (KeepsHighest(key) && mine && merged.TryGetValue(key, out var theirs)) merged[key] = Higher(now, theirs);
            else if (mine && (!before || now != was)) merged[key] = now;
            else if (!mine && before) merged.Remove(key);
        }

        byte[] bytes = SettingsFile.Serialize(merged);
        if (main.Good)
        {
            // The file about to be replaced is good: it becomes the backup, itself written atomically.
            WriteAtomically(BackupPath, File.ReadAllBytes(FilePath));
        }
        WriteAtomically(FilePath, bytes);
        Adopt(merged);
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The lock that keeps two programs' writes apart, held while the returned object lives. A folder where no
    /// lock file can be made, or a lock held past the wait, gives none: the write goes ahead and still merges.
    /// </summary>
    private FileStream? TakeLock()
    {
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(LockPath) && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return null;
            }
        }
    }

    protected override void Unreadable(string key, SettingValue stored, string wanted)
    {
        if (unreadableLogged.Add(key)) log?.Warn($"Stored setting '{key}' holds {stored}, not {wanted}; the default is used.");
    }

    protected override void Refused(string key, string why) => log?.Warn($"Stored setting '{key}' not changed: {why}.");
}
