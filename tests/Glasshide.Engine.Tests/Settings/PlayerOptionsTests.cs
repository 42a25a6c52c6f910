/*
 * Checks how PlayerOptions reads, limits, saves and applies what the player has chosen. Read
 * builds the options over a given store with a log sink attached, so a test can look at both the
 * values and the warnings they caused. Memory stores serve most tests. The restart test uses real
 * files, where a new store object on the same folder stands for a new run of the program. The
 * volume test runs a whole host and measures the samples that reach the audio sink.
 */
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Settings;
using Glasshide.Engine.Tests.Audio;
using static Glasshide.Engine.Tests.Audio.AudioTestKit;

namespace Glasshide.Engine.Tests.Settings;

public class PlayerOptionsTests : IDisposable
{
    /// <summary>
    /// Only a name at this point; the folder appears when a file store writes to it. xUnit builds a
    /// new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "glasshide-options-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Tests that stay in memory leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// The sink goes on before the options are built, so whatever is logged while they are being
    /// built is caught too.
    /// </summary>
    private static (PlayerOptions Options, MemoryLogSink Lines) Read(ISettingsStore store)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (new PlayerOptions(store, log), lines);
    }

    [Fact]
    public void A_store_from_before_the_options_gives_every_default_and_says_nothing()
    {
        var store = new MemorySettingsStore();
        // Neither of these keys belongs to an option. They make the store non-empty, so the case
        // is a used store with the option keys absent, and absence must not count as a bad value
        // worth a warning.
        store.SetFloat("diemcao", 850f);
        store.SetInt("la", 1);
        var (o, lines) = Read(store);
        Assert.Equal((1f, 1f, 1f, false), (o.MasterVolume, o.EffectsVolume, o.AmbienceVolume, o.Muted));
        Assert.Equal((1f, 1f, false), (o.DragSensitivity, o.KeySensitivity, o.InvertHorizontal));
        Assert.Equal((false, 60, false, false, 1f), (o.Fullscreen, o.FrameCap, o.VSync, o.ShowFps, o.UiScale));
        Assert.Equal((false, false), (o.HighContrastCrosshair, o.ReduceShake));
        // The text lists the keys in the order turn left, turn right, fire, reload, pause. The
        // swap rows further down rely on the same order.
        Assert.Equal("A,D,Space,R,P", o.Bindings.ToString());
        Assert.Null(o.Window);
        Assert.Empty(lines.Lines);
    }

    /// <summary>
    /// Volumes, sensitivities and the scale go to the nearer end of their range: 7 becomes 1, and 0
    /// becomes 0.2 for drag. The frame cap goes to a permitted value instead, 75 to 60 and 1000 to
    /// 0. Bindings are accepted or refused as a whole: a duplicate, a reserved key or a short list
    /// brings back all five defaults, not just the bad entry.
    /// </summary>
    [Theory]
    [InlineData(PlayerOptions.MasterVolumeKey, "7", "1")]
    [InlineData(PlayerOptions.AmbienceVolumeKey, "-0.5", "0")]
    [InlineData(PlayerOptions.DragSensitivityKey, "0", "0.2")]
    [InlineData(PlayerOptions.KeySensitivityKey, "99", "3")]
    [InlineData(PlayerOptions.UiScaleKey, "3", "1.5")]
    [InlineData(PlayerOptions.UiScaleKey, "0.2", "0.9")]
    [InlineData(PlayerOptions.FrameCapKey, "75", "60")]
    [InlineData(PlayerOptions.FrameCapKey, "1000", "0")]
    [InlineData(PlayerOptions.ShowFpsKey, "5", "True")]
    [InlineData(PlayerOptions.BindingsKey, "A,A,Space,R,P", "A,D,Space,R,P")]
    [InlineData(PlayerOptions.BindingsKey, "Escape,D,Space,R,P", "A,D,Space,R,P")]
    [InlineData(PlayerOptions.BindingsKey, "A,D,Space", "A,D,Space,R,P")]
    public void A_stored_value_out_of_range_is_clamped_with_a_log_line_naming_its_key(string key, string stored, string expected)
    {
        // A number kept as text reads as that number, so one kind of setter serves every row.
        var store = new MemorySettingsStore();
        store.SetString(key, stored);
        var (o, lines) = Read(store);
        // The last arm takes any key not listed above it, so a row for a new option needs its own
        // arm here or it will be compared with the bindings text.
        string actual = key switch
        {
            PlayerOptions.MasterVolumeKey => F(o.MasterVolume),
            PlayerOptions.AmbienceVolumeKey => F(o.AmbienceVolume),
            PlayerOptions.DragSensitivityKey => F(o.DragSensitivity),
            PlayerOptions.KeySensitivityKey => F(o.KeySensitivity),
            PlayerOptions.UiScaleKey => F(o.UiScale),
            PlayerOptions.FrameCapKey => o.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PlayerOptions.ShowFpsKey => o.ShowFps.ToString(),
            _ => o.Bindings.ToString(),
        };
        Assert.Equal(expected, actual);
        // One bad value gives exactly one line; a second warning for the same key would fail here
        // as well.
        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{key}'", warning.Line);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point on any machine, and three places hide
    /// float noise: 0.2f gives "0.2" and 1f gives "1".
    /// </summary>
    private static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_options_survive_a_restart_and_a_damaged_file()
    {
        // Each value here differs from its default, so an option that was lost on the way would
        // show up in Check.
        void Change(PlayerOptions o)
        {
            o.EffectsVolume = 0.4f;
            o.Muted = true;
            o.DragSensitivity = 1.7f;
            o.InvertHorizontal = true;
            o.FrameCap = 120;
            o.UiScale = 1.5f;
            o.ReduceShake = true;
            // No default binding uses F, so this changes one entry and swaps nothing.
            o.Bind(InputAction.Fire, Key.F, out _);
            o.RememberWindow(40, 30, 1024, 640);
        }
        void Check(PlayerOptions o)
        {
            Assert.Equal((0.4f, true, 1.7f, true), (o.EffectsVolume, o.Muted, o.DragSensitivity, o.InvertHorizontal));
            Assert.Equal((120, 1.5f, true), (o.FrameCap, o.UiScale, o.ReduceShake));
            Assert.Equal(Key.F, o.Bindings[InputAction.Fire]);
            // The fifth part reads true although RememberWindow was called with four numbers only.
            Assert.Equal((40, 30, 1024, 640, true), o.Window);
        }

        // Nothing is flushed or closed between these two lines, so the setters themselves must
        // have written to disk. The second store shares only the folder with the first.
        Change(Read(new FileSettingsStore(dir)).Options);
        Check(Read(new FileSettingsStore(dir)).Options);

        // One more write makes the file with every option the backup; then the main file is garbled.
        new FileSettingsStore(dir).SetFloat("diemcao", 10f);
        var main = Path.Combine(dir, FileSettingsStore.FileName);
        var bytes = File.ReadAllBytes(main);
        // XOR with a non-zero value is certain to change the byte, so the main file can no longer
        // match what was written.
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(main, bytes);
        // The values can now come only from the backup, which is why the extra write above had to
        // happen before the damage.
        Check(Read(new FileSettingsStore(dir)).Options);
    }

    /// <summary>
    /// Fire holds Space and asks for R, which Reload holds: Fire gets R, Reload gets Space, and
    /// Reload is reported as moved. A free key moves nobody. Asking for the key an action already
    /// holds succeeds, changes nothing and reports null.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Fire, Key.R, "A,D,R,Space,P", InputAction.Reload)]
    [InlineData(InputAction.TurnLeft, Key.D, "D,A,Space,R,P", InputAction.TurnRight)]
    [InlineData(InputAction.Pause, Key.F, "A,D,Space,R,F", null)]
    [InlineData(InputAction.Fire, Key.Space, "A,D,Space,R,P", null)]
    public void Binding_a_key_another_action_holds_swaps_the_two(InputAction action, Key key, string after, InputAction? swapped)
    {
        var (o, _) = Read(new MemorySettingsStore());
        Assert.True(o.Bind(action, key, out var moved));
        Assert.Equal(swapped, moved);
        Assert.Equal(after, o.Bindings.ToString());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Tab)]
    [InlineData(Key.UpArrow)]
    [InlineData(Key.M)]
    [InlineData(Key.F11)]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.Mouse0)]
    [InlineData((Key)999)]
    public void A_key_the_program_keeps_for_itself_cannot_be_bound(Key key)
    {
        var store = new MemorySettingsStore();
        var (o, _) = Read(store);
        Assert.False(o.Bind(InputAction.Fire, key, out _));
        Assert.Equal("A,D,Space,R,P", o.Bindings.ToString());
        // A refusal must not write either; the store still has no bindings entry, so the defaults
        // continue to apply by absence.
        Assert.False(store.HasKey(PlayerOptions.BindingsKey));
    }

    [Fact]
    public void Restoring_the_default_keys_stores_them()
    {
        var store = new MemorySettingsStore();
        var (o, _) = Read(store);
        o.Bind(InputAction.Fire, Key.F, out _);
        o.Bind(InputAction.TurnLeft, Key.Q, out _);
        o.RestoreDefaultKeys();
        // Restoring writes the default list out instead of removing the entry, so the stored text
        // must be there and must read back the same.
        Assert.Equal("A,D,Space,R,P", store.GetString(PlayerOptions.BindingsKey));
        Assert.Equal("A,D,Space,R,P", Read(store).Options.Bindings.ToString());
    }

    /// <summary>
    /// Expected level is the clip's 0.5 times the master times the volume of the source's own bus:
    /// 0.5 × 0.5 × 0.5 = 0.125 in the last row. The fourth row sets effects to 0.4 on an ambience
    /// source and still expects 0.5, so the other bus has no say.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, AudioBus.Effects, 0.5f)]
    [InlineData(0.5f, 1f, 1f, AudioBus.Effects, 0.25f)]
    [InlineData(1f, 0.4f, 1f, AudioBus.Effects, 0.2f)]
    [InlineData(1f, 0.4f, 1f, AudioBus.Ambience, 0.5f)]
    [InlineData(1f, 1f, 0.2f, AudioBus.Ambience, 0.1f)]
    [InlineData(0.5f, 1f, 0.5f, AudioBus.Ambience, 0.125f)]
    public void The_volumes_set_the_mixers_output_level(float master, float effects, float ambience, AudioBus bus, float expected)
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var o = host.World.Options;
        o.MasterVolume = master;
        o.EffectsVolume = effects;
        o.AmbienceVolume = ambience;
        var source = Source(host);
        source.Bus = bus;
        source.Clip = Level(0.5f, 4410, isLoop: true);
        // Looping keeps the source sounding through the later frames, so silence after muting can
        // only come from the mute.
        source.Loop = true;
        source.Play();
        host.RunFrames(3);
        // The first 1470 samples are left out, so the level is compared only once playback is
        // under way. Three frames have to yield more than that, since Assert.All accepts an empty
        // sequence.
        Assert.All(sink.Samples.Skip(735 * 2), s => Assert.Equal(expected, s, 4));

        // Mute silences all, and the volume keys move the same stored value the panel shows.
        o.Muted = true;
        host.RunFrames(2);
        Assert.Equal(0f, sink.Samples[^1]);
        o.Muted = false;
        host.Tap(Key.Minus);
        host.RunFrames(1);
        // One press takes off 0.1, rounded to hundredths so that repeated steps do not drift: 0.5
        // becomes 0.4.
        Assert.Equal(MathF.Round((master - 0.1f) * 100f) / 100f, o.MasterVolume, 4);
        Assert.Equal(o.MasterVolume, host.World.Settings.GetFloat(PlayerOptions.MasterVolumeKey), 4);
    }
}
