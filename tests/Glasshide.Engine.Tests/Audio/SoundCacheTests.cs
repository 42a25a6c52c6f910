/*
 * Checks the on-disk sound cache by loading sounds through short-lived worlds and tampering with
 * the files in between. A clip loaded with no cache serves as the reference; the first load
 * through a cache leaves one entry file in the folder, and later loads are compared with the
 * reference or with that file's bytes. The tests edit entries at fixed byte offsets, so they
 * depend on the header layout and must change with it. The last test skips the worlds and calls
 * the cache's store and load directly, from several threads.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random part gives each test
    /// its own folder and parallel runs cannot see one another's entries.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "glasshide-sound-cache-" + Guid.NewGuid().ToString("N"));

    public SoundCacheTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    // The entry's layout as the cache writes it: a header that ends in the hash of the rest of it and the samples, then the samples.
    private const int HeaderSize = 84;

    /// <summary>
    /// The constructor makes only the root. This folder is left for the cache to create, which also
    /// lets a test put a plain file in its place.
    /// </summary>
    private string Folder => Path.Combine(root, "cache");

    /// <summary>The clip a fresh world makes of content/sounds/<paramref name="name"/>.json with the cache given.</summary>
    private static AudioClip Load(string name, SoundCache? cache)
    {
        // The world is disposed as the method returns, so callers read the clip's samples after
        // its world is gone.
        using var world = new World(new WorldOptions { SoundCache = cache });
        return world.Audio.LoadClip(name);
    }

    private static void AssertSame(AudioClip expected, AudioClip actual)
    {
        Assert.Equal(expected.Channels, actual.Channels);
        Assert.Equal(expected.IsLoop, actual.IsLoop);
        Assert.True(expected.CopySamples().SequenceEqual(actual.CopySamples()), "the samples differ");
    }

    [Fact]
    public void A_stored_sound_is_read_back_exactly_and_only_by_the_same_build()
    {
        var made = Load("ambience", null);
        var cache = new SoundCache(Folder, "build 1");
        AssertSame(made, Load("ambience", cache));
        var entry = Assert.Single(Directory.GetFiles(Folder));

        // Read now rather than made: a well-formed entry of other samples (every one negated) is what comes back.
        var data = File.ReadAllBytes(entry);
        // The cast is a view over the same bytes, not a copy, so negating a sample changes the
        // array that is written back below.
        var samples = MemoryMarshal.Cast<byte, short>(data.AsSpan(HeaderSize));
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)-samples[i];
        // The entry's hash is of the whole entry as it reads with the hash's own 32 bytes zero.
        Array.Clear(data, HeaderSize - 32, 32);
        // The hash fills bytes 52 to 83, the end of the 84-byte header. It has to be computed
        // after the samples are changed and its own field is cleared, or the entry would be
        // rejected as damaged and the sound made again.
        SHA256.HashData(data).CopyTo(data, HeaderSize - 32);
        File.WriteAllBytes(entry, data);
        var read = Load("ambience", cache);
        Assert.Equal(made.CopySamples().Select(x => -x), read.CopySamples());

        // Another build (or version) neither reads that entry nor replaces it.
        AssertSame(made, Load("ambience", new SoundCache(Folder, "build 2")));
        // Two files show that the build string helps choose the entry's file name, so builds
        // sharing a folder do not overwrite each other.
        Assert.Equal(2, Directory.GetFiles(Folder).Length);
    }

    public static TheoryData<string> Damages() => new(DamageNames);

    /// <summary>
    /// Each name is one run of the theory and needs an arm in the switch of Damage; a name without
    /// one throws ArgumentException.
    /// </summary>
    private static readonly string[] DamageNames =
    {
        "empty", "truncated header", "truncated samples", "a byte too many", "bad magic", "a flipped sample bit",
        "a flipped frame count", "a flipped channel count", "a flipped loop flag", "another recipe's hash",
    };

    private static void Damage(string path, string how)
    {
        var data = File.ReadAllBytes(path);
        // The flipped header bytes lie before the hash at 52. Flipping with 0x03 turns a channel
        // count of 1 into 2 and 2 into 1, so the damaged value still looks plausible. Cutting 3
        // bytes ends the file in the middle of a 16-bit sample. The middle byte of the file is a
        // sample byte only if the file is at least 168 bytes long.
        data = how switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated header" => data[..40],
            "truncated samples" => data[..^3],
            "a byte too many" => [.. data, 0],
            "bad magic" => Flip(data, 0, 0x20),
            "a flipped sample bit" => Flip(data, data.Length / 2, 0x04),
            "a flipped frame count" => Flip(data, 48, 0x01),
            "a flipped channel count" => Flip(data, 40, 0x03),
            "a flipped loop flag" => Flip(data, 41, 0x01),
            "another recipe's hash" => Flip(data, 8, 0x80),
            _ => throw new ArgumentException(how),
        };
        File.WriteAllBytes(path, data);
    }

    /// <summary>
    /// Changes the array in place and returns it so that it fits a switch arm. XOR with a non-zero
    /// mask is certain to alter the byte.
    /// </summary>
    private static byte[] Flip(byte[] data, int at, byte bits)
    {
        data[at] ^= bits;
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_never_played_but_made_again_and_rewritten(string damage)
    {
        var made = Load("shot", null);
        var cache = new SoundCache(Folder, "build");
        Load("shot", cache);
        var entry = Assert.Single(Directory.GetFiles(Folder));
        var good = File.ReadAllBytes(entry);
        Damage(entry, damage);

        AssertSame(made, Load("shot", cache));
        // Comparing whole files also requires that writing the same sound twice gives identical
        // bytes, so an entry cannot hold anything that varies between writes.
        Assert.Equal(good, File.ReadAllBytes(entry));
        Assert.False(cache.WritesRefused);
    }

    public static TheoryData<string> Blockers() => new("a file where the folder should be", "a folder where the entry should be");

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_cache_that_cannot_be_written_makes_every_sound_and_says_so_once(string blocker)
    {
        // Used only to learn the entry names, so it needs the same build string as the cache under
        // test.
        var probe = new SoundCache(Folder, "build");
        if (blocker.StartsWith("a file", StringComparison.Ordinal))
        {
            File.WriteAllText(Folder, "not a folder");
        }
        else
        {
            // The name each sound's entry would take is a folder: every write fails at the rename.
            Directory.CreateDirectory(Folder);
            // GetFiles does not list folders, so once the first entry has been turned into a
            // folder, Single sees just the second sound's file.
            foreach (var name in new[] { "shot", "click" })
            {
                Load(name, probe);
                var entry = Assert.Single(Directory.GetFiles(Folder));
                File.Delete(entry);
                Directory.CreateDirectory(entry);
            }
        }
        var lines = new List<string>();
        var log = new Log();
        log.AddSink(new ListSink(lines));
        var cache = new SoundCache(Folder, "build", log);

        AssertSame(Load("shot", null), Load("shot", cache));
        AssertSame(Load("click", null), Load("click", cache));
        Assert.True(cache.WritesRefused);
        var line = Assert.Single(lines);
        Assert.Contains("sound cache", line, StringComparison.Ordinal);
        // In the first case the folder's path is a file and cannot be listed, hence the check. In
        // the second, a write that failed at the rename must have removed its temporary file.
        Assert.Empty(Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.tmp", SearchOption.AllDirectories) : Array.Empty<string>());
    }

    [Fact]
    public async Task Two_programs_writing_the_same_entry_never_let_a_reader_see_half_of_it()
    {
        var made = Load("ambience", null);
        var writers = new[] { new SoundCache(Folder, "build"), new SoundCache(Folder, "build") };
        var reader = new SoundCache(Folder, "build");
        const string key = "ambience\n{}";
        // Stored once before the race starts, so an entry exists from the first read on and a miss
        // can only come from the rewriting.
        writers[0].Store(key, made);
        int reads = 0, misses = 0;
        // Bounds the test: if the writes take over 20 seconds, the loop is cancelled and the await
        // below throws.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var writing = Parallel.ForAsync(0, 2 * 20, stop.Token, (i, _) =>
        {
            writers[i % 2].Store(key, made);
            return ValueTask.CompletedTask;
        });
        while (!writing.IsCompleted)
        {
            var read = reader.TryLoad(key, "ambience");
            if (read == null) misses++;
            else AssertSame(made, read);
            reads++;
        }
        // The loop above also ends when a writer fails; awaiting here rethrows that failure.
        await writing;
        Assert.True(reads > 0);
        Assert.Equal(0, misses);
        Assert.Single(Directory.GetFiles(Folder));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            lock (lines) lines.Add(line);
        }
    }
}
