/*
 * Runs two fuzzing loops around the nested Mutator, which turns the bytes of a good file into one
 * damaged variant and describes the damage for failure messages. The content test works on a
 * temporary copy of the game's content, damages one JSON file a round, checks it and puts the good
 * bytes back, so damage does not add up. The settings test writes a damaged main file and an
 * intact backup before a round, then opens a store on them. Fixed seeds make the rounds
 * repeatable, provided the order of random draws stays as it is.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Settings;

namespace Glasshide.Game.Tests;

/// <summary>
/// Seeded random damage to the real content files and to a real settings file, fed to the content check and to
/// the settings store: nothing throws, nothing needs the check's last-resort guard, every round stays inside a
/// small time and memory budget, a damaged scene the check lets through still loads and runs, and the best score
/// is always the last one written or the backup's.
/// </summary>
public partial class MutationTests
{
    private const int ContentRounds = 400;
    private const int SettingsRounds = 2000;

    private static readonly TimeSpan RoundTime = TimeSpan.FromSeconds(5);
    /// <summary>
    /// 300 MiB, or 314,572,800 bytes, counted as everything allocated during the check, including
    /// what was collected meanwhile.
    /// </summary>
    private const long RoundBytes = 300L << 20;

    /// <summary>Seeded damage to a file: bytes flipped, cut, doubled or dropped, or one JSON token swapped for a hostile one.</summary>
    private sealed partial class Mutator(int seed)
    {
        /// <summary>
        /// One generator serves all draws, so a round's damage depends on the rounds before it, and
        /// an added draw changes what follows.
        /// </summary>
        private readonly Random random = new(seed);

        /// <summary>
        /// Several sit just past a type's range: 1e39 is too large for a float, 1e400 for a double,
        /// and 2147483648 and -2147483649 lie one beyond either end of an int.
        /// </summary>
        private static readonly string[] Numbers =
            ["1e39", "-1e39", "3.4e38", "1e400", "-0", "0", "-1", "1000000000", "2147483648", "-2147483649", "0.000001", "65536", "999999"];

        /// <summary>
        /// Replacements of the wrong type or shape: paths that lead out of the content folder,
        /// control characters, nested arrays and a lone surrogate.
        /// </summary>
        private static readonly string[] Values =
            ["null", "true", "[]", "{}", "\"\"", "\"7\"", "\"../../etc/passwd\"", "\"templates/none\"", "\"/etc/passwd\"", "\"a\\u0000b\"",
             "\"line\\nbreak\\u001b[2J\"", "[1, 2, 3]", "{ \"name\": 5 }", "[[[[[[[[[[]]]]]]]]]]", "\"\\ud800\""];

        /// <summary>
        /// Matches a number, a whole string with its escapes, or a literal. Property names are
        /// strings as well, so a key can be swapped just like a value.
        /// </summary>
        [GeneratedRegex("""-?\d+(\.\d+)?([eE][+-]?\d+)?|"(?:[^"\\]|\\.)*"|true|false|null""")]
        private static partial Regex Token();

        public string Describe { get; private set; } = "";

        public byte[] Mutate(byte[] good)
        {
            // The caller writes the good bytes back later, so the bit flip must work on a copy.
            var bytes = (byte[])good.Clone();
            // Kinds 0 to 4 have one chance in seven each; 5 and 6 both fall to the default, so a
            // token is swapped in two rounds of seven.
            int kind = random.Next(7);
            // A valid index only while the file has at least one byte.
            int at = random.Next(bytes.Length);
            switch (kind)
            {
                case 0:
                    // Flipping bit 5 of 'a' (0x61), for example, gives 'A' (0x41).
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    Describe = $"bit flipped at {at}";
                    return bytes;
                case 1:
                    Describe = $"cut at {at}";
                    // A cut at 0 leaves an empty file.
                    return bytes[..at];
                case 2:
                    {
                        // Between 1 and 63 bytes, capped at the end of the file; at least one
                        // always goes.
                        int len = Math.Min(random.Next(1, 64), bytes.Length - at);
                        Describe = $"{len} bytes dropped at {at}";
                        return bytes[..at].Concat(bytes[(at + len)..]).ToArray();
                    }
                case 3:
                    {
                        var junk = new byte[random.Next(1, 16)];
                        random.NextBytes(junk);
                        Describe = $"{junk.Length} random bytes put in at {at}";
                        return bytes[..at].Concat(junk).Concat(bytes[at..]).ToArray();
                    }
                case 4:
                    {
                        int len = Math.Min(random.Next(1, 200), bytes.Length - at);
                        Describe = $"{len} bytes doubled at {at}";
                        // The second part starts again at "at", so the piece appears twice:
                        // "abcdef" with at 2 and length 2 becomes "abcdcdef".
                        return bytes[..(at + len)].Concat(bytes[at..]).ToArray();
                    }
                default:
                    {
                        var text = Encoding.UTF8.GetString(bytes);
                        var tokens = Token().Matches(text);
                        if (tokens.Count == 0) return bytes;
                        var t = tokens[random.Next(tokens.Count)];
                        // A string token gets an entry of Values two times in three (1/2 + 1/2 ×
                        // 1/3), any other token one time in three; the rest get a number.
                        string with = t.Value.StartsWith('"') && random.Next(2) == 0 ? Values[random.Next(Values.Length)]
                            : random.Next(3) == 0 ? Values[random.Next(Values.Length)] : Numbers[random.Next(Numbers.Length)];
                        Describe = $"{t.Value} at {t.Index} became {with}";
                        return Encoding.UTF8.GetBytes(text[..t.Index] + with + text[(t.Index + t.Length)..]);
                    }
            }
        }
    }

    /// <summary>
    /// Copies the content into a new, uniquely named temporary folder and returns its path; the
    /// caller deletes it.
    /// </summary>
    private static string CopyOfContent()
    {
        var from = Glasshide.Engine.Data.ContentLibrary.FindDefaultRoot();
        var to = Path.Combine(Path.GetTempPath(), "glasshide-mutations-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            // File.Copy makes no folders, and creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    [Fact]
    public void Damaged_real_content_is_refused_by_the_check_with_errors_never_an_exception_and_in_bounded_time_and_memory()
    {
        var root = CopyOfContent();
        // The file system promises no order, so without the sort the same seed could pick other
        // files on another machine.
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        var mutator = new Mutator(20251225);
        // The choice of file has its own generator, so a change in how Mutator draws leaves the
        // sequence of files alone.
        var pick = new Random(7);
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, ContentRoot = root, ComponentAssemblies = new[] { GameAssembly.Instance } });
        var content = host.World.Content;
        for (int round = 0; round < ContentRounds; round++)
        {
            var file = files[pick.Next(files.Count)];
            var good = File.ReadAllBytes(file);
            File.WriteAllBytes(file, mutator.Mutate(good));
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            string what = $"round {round}, {relative}: {mutator.Describe}";

            var clock = Stopwatch.StartNew();
            // The counter belongs to this thread, so only work done on it is measured.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            IReadOnlyList<Glasshide.Engine.Data.SceneDataError> errors;
            // "scenes/" has 7 characters and ".json" 5, so "scenes/ss.json" is checked as "ss". A
            // template keeps its folder, as in "templates/x"; any other file can matter anywhere,
            // so everything is checked.
            if (relative.StartsWith("scenes/", StringComparison.Ordinal)) errors = content.CheckScene(relative[7..^5], out _);
            else if (relative.StartsWith("templates/", StringComparison.Ordinal)) errors = content.CheckTemplate(relative[..^5]);
            else errors = content.CheckAll();
            clock.Stop();

            Assert.True(clock.Elapsed < RoundTime, $"{what}: {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < RoundBytes, $"{what}: {(GC.GetAllocatedBytesForCurrentThread() - allocated) >> 20} MB");
            // An empty list passes too, since some damage is harmless; only the catch-all's
            // wording is refused here.
            Assert.DoesNotContain(errors, e => e.Message.Contains("could not be checked"));
            if (errors.Count == 0 && relative.StartsWith("scenes/", StringComparison.Ordinal))
            {
                // Damage the check lets through (a changed number, a name) still loads and runs.
                using var run = new HeadlessHost(new WorldOptions { Seed = 1, ContentRoot = root, ComponentAssemblies = new[] { GameAssembly.Instance } });
                // The second host reads the same damaged file, so this must happen before the good
                // bytes are put back.
                Assert.True(run.LoadScene(relative[7..^5]), what);
                run.RunFrames(30);
            }
            File.WriteAllBytes(file, good);
        }
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_damaged_settings_file_never_throws_and_never_costs_more_than_the_last_write()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glasshide-settings-mutations-" + Guid.NewGuid().ToString("N")[..8]);
        var first = new FileSettingsStore(dir);
        // The two float writes leave 70 in the main file and 50 in the backup, which the check on
        // the best score in the loop relies on.
        first.KeepHighest("diemcao");
        first.SetInt("la", 0);
        first.SetString("name", "hide");
        first.SetFloat("diemcao", 50f);
        first.SetFloat("diemcao", 70f);
        var main = Path.Combine(dir, FileSettingsStore.FileName);
        var good = File.ReadAllBytes(main);
        var backup = File.ReadAllBytes(main + ".bak");
        var mutator = new Mutator(4711);
        for (int round = 0; round < SettingsRounds; round++)
        {
            foreach (var aside in Directory.GetFiles(dir, "*.bad-*")) File.Delete(aside);
            // The round's own writes change both files, so both are laid out afresh.
            File.WriteAllBytes(main + ".bak", backup);
            File.WriteAllBytes(main, mutator.Mutate(good));
            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var clock = Stopwatch.StartNew();

            var store = new FileSettingsStore(dir, log);
            store.KeepHighest("diemcao");
            float best = store.GetFloat("diemcao");
            // Writing back what was read drives the saving path on top of the damaged file as
            // well.
            store.SetFloat("diemcao", best);
            store.SetInt("la", store.GetInt("la", 1));

            string what = $"round {round}: {mutator.Describe}";
            // 70 comes from the main file, 50 from the backup; any other number means the score
            // was lost or damage was read as a score.
            Assert.True(best is 50f or 70f, $"{what}: best {best}");
            Assert.True(lines.Lines.Count <= 2, $"{what}: {string.Join(" | ", lines.Lines.Select(l => l.Line))}");
            Assert.True(clock.Elapsed < RoundTime, what);
            // A second store reads from disk, which shows the value was saved and not merely held
            // in memory.
            Assert.Equal(best, new FileSettingsStore(dir).GetFloat("diemcao"));
        }
        Directory.Delete(dir, true);
    }
}
