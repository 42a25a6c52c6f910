using Glasshide.Engine.Core;
using Glasshide.Engine.Settings;

namespace Glasshide.Engine.Tests.Settings;

public class FileSettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "glasshide-settings-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public void Values_are_written_at_once_and_read_back_by_a_new_store()
    {
        var store = new FileSettingsStore(dir);
        store.SetFloat("diemcao", 150f);
        store.SetInt("la", 1);
        store.SetString("name", "hide");
        var again = new FileSettingsStore(dir);
        Assert.Equal(150f, again.GetFloat("diemcao"));
        Assert.Equal(1, again.GetInt("la", 7));
        Assert.Equal("hide", again.GetString("name"));
        Assert.Equal(0f, again.GetFloat("missing"));
        Assert.Equal(1, again.GetInt("missing", 1));
        Assert.Equal(5, again.GetInt("diemcao", 5)); // stored as a float: an int read gets the default
        Assert.False(File.Exists(Path.Combine(dir, "settings.json.tmp")));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "random bytes", _ => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "empty", _ => Array.Empty<byte>() },
        { "truncated", good => good[..(good.Length / 2)] },
        { "wrong shape", _ => "{\"format\":\"glasshide-settings\",\"values\":[1,2],\"checksum\":\"x\"}"u8.ToArray() },
        { "wrong type", good => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(good).Replace("\"float\"", "\"int\"")) },
        { "edited value", good => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(good).Replace("70", "99")) },
        { "oversized", _ => new byte[(1 << 20) + 10] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_falls_back_to_the_backup_logs_once_and_is_kept_aside(string damage, Func<byte[], byte[]> spoil)
    {
        var first = new FileSettingsStore(dir);
        first.SetFloat("diemcao", 50f);
        first.SetFloat("diemcao", 70f); // the file with 50 becomes the backup
        var main = Path.Combine(dir, FileSettingsStore.FileName);
        File.WriteAllBytes(main, spoil(File.ReadAllBytes(main)));

        var (log, lines) = NewLog();
        var store = new FileSettingsStore(dir, log);
        Assert.Equal(50f, store.GetFloat("diemcao"));
        Assert.Single(lines.Lines);
        Assert.NotNull(store.SetAsidePath);
        Assert.True(File.Exists(store.SetAsidePath), damage);

        // The next write makes a good main file again, and the backup is not lost on the way.
        store.SetFloat("diemcao", 80f);
        Assert.Equal(80f, new FileSettingsStore(dir).GetFloat("diemcao"));
    }

    [Fact]
    public void Without_a_good_backup_the_defaults_are_used_and_play_goes_on()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, FileSettingsStore.FileName), new byte[] { 0xff, 0x00, 0x13 });
        var (log, lines) = NewLog();
        var store = new FileSettingsStore(dir, log);
        Assert.Equal(0f, store.GetFloat("diemcao"));
        Assert.Equal(1, store.GetInt("la", 1));
        Assert.Single(lines.Lines);
        Assert.Contains("using defaults", lines.Lines[0].Line);
        store.SetFloat("diemcao", 10f);
        Assert.Equal(10f, new FileSettingsStore(dir).GetFloat("diemcao"));
    }
}
