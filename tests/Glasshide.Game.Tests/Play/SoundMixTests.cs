/*
 * Checks the game scene's sounds in two ways. The first test compares clip samples, scaled by the
 * volumes they play at, to keep events above the ambience and no more than slightly above the
 * shot. The second runs the scene to see which actions start a sound. No audio is listened to:
 * levels come from Loudness, and playing is read from the sources' state.
 */
using Glasshide.Engine.Audio;
using Glasshide.Engine.Input;
using Glasshide.Engine.UI;
using Glasshide.Game.Testing;

namespace Glasshide.Game.Tests.Play;

/// <summary>The game scene's mix: every event stands out of the field's ambience, and the hurt is as loud as the shot.</summary>
public class SoundMixTests
{
    /// <summary>The loudest 50 ms of a clip, as RMS in dB, at <paramref name="gain"/>.</summary>
    private static double Loudness(AudioClip clip, float gain)
    {
        var s = clip.CopySamples();
        // A twentieth of the sample rate is 50 ms, for example 2205 frames at 44100 Hz.
        int ch = clip.Channels, n = clip.Frames, window = clip.SampleRate / 20;
        double loudest = 0;
        // Windows overlap by three quarters so that a short peak is not split between two. The Max
        // gives a clip shorter than one window a single pass.
        for (int start = 0; start < Math.Max(1, n - window + 1); start += window / 4)
        {
            double sum = 0;
            for (int i = start; i < Math.Min(n, start + window); i++)
            {
                double v = 0;
                for (int k = 0; k < ch; k++) v += s[i * ch + k];
                // Channels are averaged to mono before the gain is applied.
                v = v / ch * gain;
                sum += v * v;
            }
            // Divides by the full window even when the clip ends early, so a steady clip half a
            // window long reads 3 dB lower.
            loudest = Math.Max(loudest, sum / window);
        }
        // The value is a mean square, so 10 times the logarithm gives the RMS level: a steady 0.1
        // gives 0.01, or -20 dB. Silence is floored at -120 dB, since the logarithm of zero is not
        // finite.
        return 10 * Math.Log10(Math.Max(loudest, 1e-12));
    }

    [Fact]
    public void Every_event_stands_out_of_the_ambience_and_the_broken_glass_is_as_loud_as_the_shot()
    {
        using var p = new HuntPlayer(seed: 1);
        var bank = Game.Hunt.sound.instance!;
        var ambience = p.Get<AudioSource>("/SoundBank/Ambience");
        var casing = p.Get<ContactSound>("/Pools/Casings/Casing0");
        var clicks = p.Get<ButtonSounds>("/UiSounds");
        double shot = Loudness(bank.ban!, bank.au!.Volume);
        double field = Loudness(ambience.Clip!, ambience.Volume);
        var events = new (string Name, double Level)[]
        {
            ("reload", Loudness(bank.thaydan!, 1)), ("glass", Loudness(bank.kinhvo!, 1)), ("stone", Loudness(bank.dabay!, 1)),
            ("lose", Loudness(bank.amthua!, 1)), ("cheer", Loudness(bank.yahoo!, 1)), ("hit", Loudness(bank.gauchet!, 1)),
            ("casing", Loudness(casing.Clip!, casing.Volume)), ("click", Loudness(clicks.Clip!, clicks.Volume)),
        };
        foreach (var (name, level) in events)
        {
            // Six dB is about twice the amplitude of the ambience.
            Assert.True(level >= field + 6, $"{name} at {level:0.0} dB is lost in the ambience at {field:0.0} dB");
            Assert.True(level <= shot + 1, $"{name} at {level:0.0} dB is louder than the shot at {shot:0.0} dB");
        }
        // The glass has a tighter floor than the other events: at most 3 dB under the shot.
        Assert.InRange(events.Single(e => e.Name == "glass").Level, shot - 3, shot + 1);
    }

    [Fact]
    public void A_shot_s_casing_rings_when_it_lands_and_buttons_click_but_the_fire_button_does_not()
    {
        using var p = new HuntPlayer(seed: 1);
        var ui = p.Get<AudioSource>("/UiSounds");
        p.Click("/UI/HelpPanel/Card/Ok");
        Assert.True(ui.IsPlaying);
        // Lets the panel button's click die away first; otherwise the check after the shot could
        // not tell an old click from a new one.
        p.Host.RunFrames(10);
        Assert.False(ui.IsPlaying);

        var casing = p.Get<ContactSound>("/Pools/Casings/Casing0");
        p.Host.Tap(Key.Space);
        p.Host.RunFrame();
        Assert.True(casing.Object.ActiveSelf);
        Assert.False(ui.IsPlaying);
        // The casing is out at once but rings only on landing, so up to 90 frames are allowed for
        // the fall.
        p.Host.RunUntil(() => casing.HasSounded, 90, "the casing to ring");
    }
}
