/*
 * Exercises the file settings store against a real temporary folder: round trips, damaged files,
 * folders that cannot be written, mixed value types and several stores sharing one file. Most
 * tests write through one store and read through a newly built one, so the result comes from disk
 * and not from memory. A memory log sink counts the messages, because each problem should be
 * reported once. The last tests check how the data, cache and log folders are worked out from
 * environment variables, passed in as a lookup so the real environment stays untouched.
 */
using System.Diagnostics;
using System.Text;
using Glasshide.Engine.Core;
using Glasshide.Engine.Settings;

namespace Glasshide.Engine.Tests.Settings;

public class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// The key that holds the best score, used wherever a test needs a value that must survive or
    /// never drop.
    /// </summary>
    private const string Best = "diemcao";

    // A file as the store wrote it before merging and tolerant reads came in: it must still load.
    private const string EarlierFile = """
        {
          "format": "glasshide-settings",
          "version": 1,
          "values": {"diemcao":{"type":"float","value":1234.5},"la":{"type":"int","value":0},"name":{"type":"string","value":"hide"}},
          "checksum": "278fd1240b5139bf04f884313c2ec75a69cd91b399f650d1927daa09aa454a3d"
        }
        """;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "glasshide-settings-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// The read-only test takes write permission off the folder, and without it the entries inside
    /// could not be deleted, so the mode is restored first. A folder that still cannot be removed
    /// does not fail the test.
    /// </summary>
    public void Dispose()
    {
        if (!Directory.Exists(dir)) return;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string Main => Path.Combine(dir, FileSettingsStore.FileName);

    private string Backup => Main + ".bak";

    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    /// <summary>
    /// Opens a store that refuses to lower the best score. The rule is set on each store opened
    /// here; tests that need to overwrite the score freely build a plain store instead.
    /// </summary>
    private FileSettingsStore Highest(Log? log = null)
    {
        var s = new FileSettingsStore(dir, log);
        s.KeepHighest(Best);
        return s;
    }

    [Fact]
    public void Values_are_written_at_once_read_back_by_a_new_store_and_an_earlier_file_still_loads()
    {
        var store = new FileSettingsStore(dir);
        store.SetFloat(Best, 150f);
        store.SetInt("la", 1);
        store.SetString("name", "hide");
        var again = new FileSettingsStore(dir);
        Assert.Equal(150f, again.GetFloat(Best));
        Assert.Equal(1, again.GetInt("la", 7));
        Assert.Equal("hide", again.GetString("name"));
        Assert.Equal(0f, again.GetFloat("missing"));
        Assert.Equal(1, again.GetInt("missing", 1));
        Assert.Equal(150, again.GetInt(Best, 5)); // a float with no fraction is that whole number
        // "hide" is no number, so the caller's default comes back.
        Assert.Equal(5, again.GetInt("name", 5));
        Assert.False(File.Exists(Main + ".tmp"));

        File.WriteAllText(Main, EarlierFile);
        var (log, lines) = NewLog();
        var earlier = new FileSettingsStore(dir, log);
        // The stored 0 is read with a default of 1, so a value that failed to load would show.
        Assert.Equal((1234.5f, 0, "hide"), (earlier.GetFloat(Best), earlier.GetInt("la", 1), earlier.GetString("name")));
        Assert.Empty(lines.Lines);
    }

    /// <summary>How one row damages the folder after a store wrote 50 and then 70 (so the backup holds 50).</summary>
    public delegate void Damage(string dir, string main, string backup);

    private static void Spoil(string path, Func<byte[], byte[]> how) => File.WriteAllBytes(path, how(File.ReadAllBytes(path)));

    /// <summary>
    /// Works on bytes because the replacements are invalid UTF-8, which a string could not carry
    /// unchanged. The searched text must occur in the file and be plain ASCII, since its length in
    /// characters is used as its length in bytes.
    /// </summary>
    private static byte[] Replace(byte[] good, string from, byte[] to)
    {
        int at = good.AsSpan().IndexOf(Encoding.UTF8.GetBytes(from));
        return good[..at].Concat(to).Concat(good[(at + from.Length)..]).ToArray();
    }

    /// <summary>
    /// Changes the text and leaves the checksum unrepaired, so a file that still parses no longer
    /// matches it.
    /// </summary>
    private static byte[] Text(byte[] good, string from, string to) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace(from, to));

    /// <summary>
    /// The old file goes first because mkfifo fails on an existing path. Opening a pipe for reading
    /// normally blocks until a writer comes, so a store that simply opened it would hang the test.
    /// </summary>
    private static void MakeFifo(string path)
    {
        File.Delete(path);
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    /// <summary>Rows: the damage, the best score that survives, which files end up set aside ("main", "backup").</summary>
    public static TheoryData<string, Damage, float, string[]> Damages => new()
    {
        { "random bytes", (_, m, _) => File.WriteAllBytes(m, Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray()), 50f, ["main"] },
        { "empty", (_, m, _) => File.WriteAllBytes(m, []), 50f, ["main"] },
        { "truncated", (_, m, _) => Spoil(m, g => g[..(g.Length / 2)]), 50f, ["main"] },
        { "one flipped bit", (_, m, _) => Spoil(m, g => { g[g.Length / 3] ^= 0x10; return g; }), 50f, ["main"] },
        { "wrong shape", (_, m, _) => File.WriteAllText(m, """{"format":"glasshide-settings","values":[1,2],"checksum":"x"}"""), 50f, ["main"] },
        { "wrong kind of entry", (_, m, _) => Spoil(m, g => Text(g, "\"float\"", "\"int\"")), 50f, ["main"] },
        { "edited by hand", (_, m, _) => Spoil(m, g => Text(g, "70", "99")), 50f, ["main"] },
        { "NaN", (_, m, _) => Spoil(m, g => Text(g, "70", "NaN")), 50f, ["main"] },
        { "NaN as text", (_, m, _) => Spoil(m, g => Text(g, "70", "\"NaN\"")), 50f, ["main"] },
        { "beyond a float", (_, m, _) => Spoil(m, g => Text(g, "70", "1e39")), 50f, ["main"] },
        { "oversized", (_, m, _) => File.WriteAllBytes(m, new byte[(1 << 20) + 10]), 50f, ["main"] },
        { "deep nesting", (_, m, _) => File.WriteAllText(m, new string('[', 100_000) + new string(']', 100_000)), 50f, ["main"] },
        { "bad UTF-8 in a key", (_, m, _) => Spoil(m, g => Replace(g, "diemcao", [0x64, 0xff, 0x6d])), 50f, ["main"] },
        { "bad UTF-8 in the format name", (_, m, _) => Spoil(m, g => Replace(g, "glasshide-settings", [0x67, 0xc3])), 50f, ["main"] },
        { "bad UTF-8 in a text value", (_, m, _) => Spoil(m, g => Replace(g, "hide", [0x68, 0xe2, 0x82])), 50f, ["main"] },
        { "a folder in its place", (_, m, _) => { File.Delete(m); Directory.CreateDirectory(Path.Combine(m, "inside")); }, 50f, ["main"] },
        { "a pipe in its place", (_, m, _) => MakeFifo(m), 50f, ["main"] },
        { "missing, backup good", (_, m, _) => File.Delete(m), 50f, [] },
        { "missing, backup damaged", (_, m, b) => { File.Delete(m); File.WriteAllText(b, "{"); }, 0f, ["backup"] },
        { "both damaged", (_, m, b) => { File.WriteAllText(m, "{"); Spoil(b, g => g[..10]); }, 0f, ["main", "backup"] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_with_one_line_and_the_backup_or_the_defaults_are_used(string damage, Damage spoil, float survives, string[] setAside)
    {
        // Three writes set the stage: the name, which one row corrupts, then 50, then 70. Rows
        // that lose only the main file therefore expect 50 back, and rows that lose both expect 0.
        var first = new FileSettingsStore(dir);
        first.SetString("name", "hide");
        first.SetFloat(Best, 50f);
        first.SetFloat(Best, 70f); // the file with 50 becomes the backup
        spoil(dir, Main, Backup);

        var (log, lines) = NewLog();
        var store = new FileSettingsStore(dir, log);
        Assert.Equal(survives, store.GetFloat(Best));
        // One line in total, even when the main file and the backup are both damaged.
        Assert.True(lines.Lines.Count == 1, $"{damage}: {string.Join(" | ", lines.Lines.Select(l => l.Line))}");
        // Names starting with "settings.json.bak." come from the backup and the rest from the main
        // file. Both sides are sorted before comparing, as the file system promises no order.
        var aside = Directory.GetFileSystemEntries(dir, "*.bad-*").Select(p => Path.GetFileName(p).StartsWith("settings.json.bak.") ? "backup" : "main").Order().ToArray();
        Assert.Equal(setAside.Order(), aside);
        // The log line must give the full path of each file set aside, so a user can find it.
        foreach (var kept in Directory.GetFileSystemEntries(dir, "*.bad-*")) Assert.Contains(kept, lines.Lines[0].Line);

        // The next write makes a good file again, and the value survives a new start.
        store.SetFloat(Best, 80f);
        Assert.Equal(80f, new FileSettingsStore(dir).GetFloat(Best));
    }

    [Fact]
    public void In_a_folder_that_cannot_be_changed_a_damaged_file_stays_where_it_is_and_the_log_says_so()
    {
        if (OperatingSystem.IsWindows()) return;
        var first = new FileSettingsStore(dir);
        first.SetFloat(Best, 50f);
        first.SetFloat(Best, 70f);
        File.WriteAllText(Main, "{ garbled");
        // Read and execute still allow listing the folder and opening its files, but not creating,
        // renaming or deleting entries.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (CanWriteIn(dir)) return; // a superuser ignores the mode: nothing to show here

        // The second launch meets the same damaged file, since the first could not move it, and
        // must behave the same way.
        for (int launch = 0; launch < 2; launch++)
        {
            var (log, lines) = NewLog();
            var store = new FileSettingsStore(dir, log);
            Assert.Equal(50f, store.GetFloat(Best));
            Assert.Contains("could not be moved aside", Assert.Single(lines.Lines).Line);
            store.SetFloat(Best, 90f); // cannot be written: said once, and play goes on with the value
            store.SetFloat(Best, 95f);
            Assert.Equal(95f, store.GetFloat(Best));
            // One line for the damaged file and one for the first failed write; the second failed
            // write adds none.
            Assert.Equal(2, lines.Lines.Count);
            Assert.Equal(LogLevel.Error, lines.Lines[1].Level);
        }
        Assert.Equal("{ garbled", File.ReadAllText(Main));
    }

    /// <summary>
    /// Tries a real write instead of reading the mode, because a superuser may write whatever the
    /// mode says. Only a refusal of access counts as no.
    /// </summary>
    private static bool CanWriteIn(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void A_best_score_kept_as_another_kind_of_number_is_read_as_that_number_and_never_written_lower()
    {
        // A plain store without the highest rule, so it can put any kind of value under the
        // score's key.
        var writer = new FileSettingsStore(dir);
        writer.SetInt(Best, 1234); // a valid file, checksum and all, holding a whole number
        var (log, lines) = NewLog();
        var store = Highest(log);
        Assert.Equal(1234f, store.GetFloat(Best));
        // Both 0 and 1000 lie below the stored 1234, so neither may reach the file; 1500.5 further
        // down is higher and does.
        store.SetFloat(Best, 0f);
        store.SetFloat(Best, 1000f);
        Assert.Equal(1234f, Highest().GetFloat(Best));
        store.SetFloat(Best, 1500.5f);
        Assert.Equal(1500.5f, Highest().GetFloat(Best));

        writer = new FileSettingsStore(dir);
        writer.SetString(Best, "2000");
        // Text that reads as a number counts as one and logs nothing: the single line expected
        // below belongs to "lots".
        Assert.Equal(2000f, Highest(log).GetFloat(Best));
        writer.SetString(Best, "lots");
        var odd = Highest(log);
        Assert.Equal(0f, odd.GetFloat(Best));
        // Read twice on purpose, as the complaint about the text must appear only once.
        Assert.Equal(0f, odd.GetFloat(Best));
        Assert.Contains("'diemcao' holds the text \"lots\"", Assert.Single(lines.Lines).Line);

        // NaN is refused with a log line and leaves no key behind, which makes two lines in this
        // log.
        odd.SetFloat("volume", float.NaN);
        Assert.False(odd.HasKey("volume"));
        Assert.Equal(2, lines.Lines.Count);
        Assert.Equal(0f, Highest().GetFloat("volume", 0f));
    }

    [Fact]
    public void Two_programs_on_one_folder_keep_each_others_changes_and_the_higher_best_score()
    {
        var a = Highest();
        var b = Highest(); // started before a wrote anything
        a.SetFloat(Best, 500f);
        b.SetInt("la", 0);
        // This store opened before 500 was written, so it must look at the file again to know that
        // 300 is lower.
        b.SetFloat(Best, 300f);
        a.SetString("name", "a");
        var c = Highest();
        Assert.Equal((500f, 0, "a"), (c.GetFloat(Best), c.GetInt("la", 1), c.GetString("name")));
        b.SetInt("la", 1);
        Assert.Equal((500f, "a"), (b.GetFloat(Best), b.GetString("name"))); // a write brings in what the other program wrote
        // The deletion has to outlast the next write by the other store, which itself had set the
        // name and must not bring it back.
        b.DeleteKey("name");
        a.SetInt("other", 1);
        Assert.False(Highest().HasKey("name"));
    }

    /// <summary>
    /// Two store objects on two threads stand in for two programs, each thread using only its own
    /// store. Both write the shared score, and each also keeps a counter of its own.
    /// </summary>
    [Fact]
    public void Two_programs_writing_at_the_same_moment_lose_no_change_and_no_best_score()
    {
        var stores = new[] { Highest(), Highest() };
        var threads = stores.Select((s, n) => new Thread(() =>
        {
            for (int i = 1; i <= 60; i++)
            {
                // The first store writes even numbers up to 120 and the second odd ones up to 121,
                // so 121 must win whichever thread ends last.
                s.SetFloat(Best, i * 2 + n);
                s.SetInt($"count{n}", i);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        var after = Highest();
        Assert.Equal(121f, after.GetFloat(Best));
        Assert.Equal((60, 60), (after.GetInt("count0"), after.GetInt("count1")));
    }

    /// <summary>
    /// A device, a place under /proc where no folder can be made, a path below a file there, and an
    /// ordinary file the test creates.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new()
    {
        "/dev/null",
        "/proc/glasshide",
        "/proc/self/status/glasshide",
        "file",
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_that_cannot_be_used_gives_a_store_in_memory_with_one_warning(string folder)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
        var (log, lines) = NewLog();
        // Path.Combine drops its first part when the second is absolute, so the rows starting with
        // a slash are used as they stand and only "file" lands in the test folder.
        var store = FileSettingsStore.Open(new DataFolder(Path.Combine(dir, folder), null), log);
        Assert.IsNotType<FileSettingsStore>(store);
        store.SetFloat(Best, 10f);
        Assert.Equal(10f, store.GetFloat(Best));
        Assert.Contains("in memory for this run only", Assert.Single(lines.Lines).Line);

        // With no folder at all, the reason given for that must reach the log, here as its last
        // line.
        var none = FileSettingsStore.Open(DataFolder.None("HOME ('/nowhere') does not exist"), log);
        Assert.IsNotType<FileSettingsStore>(none);
        Assert.Contains("/nowhere", lines.Lines[^1].Line);
    }

    /// <summary>
    /// Each row gives a name, the environment and the expected path. A null path means no folder is
    /// chosen and a problem is stated. An empty or relative XDG_DATA_HOME is passed over for the
    /// default under HOME, while a relative GLASSHIDE_DATA_DIR is an error.
    /// </summary>
    public static TheoryData<string, (string, string)[], string?> Folders => new()
    {
        { "xdg", [("HOME", "/tmp"), ("XDG_DATA_HOME", "/srv/data")], "/srv/data/glasshide" },
        { "no xdg", [("HOME", "/tmp")], "/tmp/.local/share/glasshide" },
        { "empty xdg", [("HOME", "/tmp"), ("XDG_DATA_HOME", "")], "/tmp/.local/share/glasshide" },
        { "relative xdg", [("HOME", "/tmp"), ("XDG_DATA_HOME", "data")], "/tmp/.local/share/glasshide" },
        { "home missing", [("HOME", "/glasshide-no-such-home")], null },
        { "home relative", [("HOME", "home")], null },
        { "own variable", [("HOME", "/tmp"), ("GLASSHIDE_DATA_DIR", "/srv/g")], "/srv/g" },
        { "own variable relative", [("HOME", "/tmp"), ("GLASSHIDE_DATA_DIR", "g")], null },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_follows_the_base_directory_rules_and_never_the_working_folder(string name, (string, string)[] environment, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = environment.ToDictionary(e => e.Item1, e => (string?)e.Item2);
        var folder = DataFolders.DataDirectory(null, k => env.GetValueOrDefault(k));
        Assert.True(expected == folder.Path, $"{name}: {folder.Path} ({folder.Problem})");
        if (expected == null) Assert.False(string.IsNullOrEmpty(folder.Problem));
        // A folder given directly wins over the environment, even in the rows where that is
        // unusable.
        Assert.Equal("/given", DataFolders.DataDirectory("/given", k => env.GetValueOrDefault(k)).Path);
        // An empty folder is refused, unlike null, which means none was given.
        Assert.Null(DataFolders.DataDirectory("", k => env.GetValueOrDefault(k)).Path);
        // The rows left here share HOME=/tmp, and XDG_DATA_HOME must not move the logs. Rows with
        // the program's own variable are left out.
        if (expected != null && !env.ContainsKey("GLASSHIDE_DATA_DIR"))
            Assert.Equal("/tmp/.local/state/glasshide", DataFolders.LogDirectory(null, k => env.GetValueOrDefault(k)).Path);
    }

    /// <summary>
    /// The third value is the data folder given directly, or null for none. A data folder from
    /// there or from GLASSHIDE_DATA_DIR takes the cache inside it and beats XDG_CACHE_HOME:
    /// "/given" leads to "/given/cache" although the variable names /var/cache/u.
    /// </summary>
    public static TheoryData<string, (string, string)[], string?, string?> CacheFolders => new()
    {
        { "cache home", [("HOME", "/tmp"), ("XDG_CACHE_HOME", "/var/cache/u")], null, "/var/cache/u/glasshide" },
        { "relative cache home", [("HOME", "/tmp"), ("XDG_CACHE_HOME", "c")], null, "/tmp/.cache/glasshide" },
        { "no cache home", [("HOME", "/tmp")], null, "/tmp/.cache/glasshide" },
        { "a data folder given keeps it all there", [("HOME", "/tmp"), ("XDG_CACHE_HOME", "/var/cache/u")], "/given", "/given/cache" },
        { "the data folder's variable", [("HOME", "/tmp"), ("GLASSHIDE_DATA_DIR", "/srv/g")], null, "/srv/g/cache" },
        { "no home", [("HOME", "rel")], null, null },
        { "an empty data folder given", [("HOME", "/tmp")], "", null },
    };

    [Theory]
    [MemberData(nameof(CacheFolders))]
    public void The_cache_folder_follows_the_base_directory_rules_unless_a_data_folder_is_given(string name, (string, string)[] environment, string? given, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = environment.ToDictionary(e => e.Item1, e => (string?)e.Item2);
        var folder = DataFolders.CacheDirectory(given, k => env.GetValueOrDefault(k));
        Assert.True(expected == folder.Path, $"{name}: {folder.Path} ({folder.Problem})");
        // Whenever no path comes back, the result has to say why.
        if (expected == null) Assert.False(string.IsNullOrEmpty(folder.Problem));
    }
}
