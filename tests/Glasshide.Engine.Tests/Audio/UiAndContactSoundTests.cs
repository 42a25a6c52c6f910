using System.Numerics;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Input;
using Glasshide.Engine.Physics;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.Audio;

/// <summary>Sounds the engine plays for the scene: a click for buttons, a ring when a body lands.</summary>
public class UiAndContactSoundTests
{
    /// <summary>Voices started on <paramref name="source"/> so far: each one-shot takes a voice, and these clips outlast the test.</summary>
    private static int Playing(AudioSource source) => source.World.Audio.VoiceCount;

    [Fact]
    public void Every_click_of_a_button_clicks_once_by_pointer_or_key_but_a_quiet_button_does_not()
    {
        using var host = AudioTestKit.Host(new MemoryAudioSink());
        var w = host.World;
        var sounds = w.CreateObject("UiSounds");
        var speaker = sounds.AddComponent<AudioSource>();
        var clicker = sounds.AddComponent<ButtonSounds>();
        clicker.Clip = AudioTestKit.Level(0.5f, 44100);
        var ok = w.CreateObject("Ok").AddComponent<ButtonWidget>();
        ok.Keys.Add(Key.Return);
        var fire = w.CreateObject("Fire").AddComponent<ButtonWidget>();
        fire.Offset = new Vector2(0, 200);
        fire.Keys.Add(Key.Space);
        fire.Quiet = true;
        host.RunFrame();

        host.TouchAt(ok.Rect.Center);
        host.RunFrame();
        host.ClearTouches();
        host.RunFrame();
        Assert.Equal(1, Playing(speaker));
        host.Tap(Key.Return);
        host.RunFrame();
        Assert.Equal(2, Playing(speaker));
        host.Tap(Key.Space);
        host.RunFrame();
        fire.Click();
        Assert.Equal(2, Playing(speaker));

        sounds.SetActive(false); // stops its sounds and its listening
        host.Tap(Key.Return);
        host.RunFrame();
        Assert.Equal(0, Playing(speaker));
    }

    [Fact]
    public void A_body_rings_once_at_its_landing_on_the_source_it_names_and_again_after_each_activation()
    {
        using var host = AudioTestKit.Host(new MemoryAudioSink(), 0.02);
        var w = host.World;
        var floor = w.CreateObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var bank = AudioTestKit.Source(host, "Bank");
        var casing = w.CreateObject("Casing");
        casing.Transform.Position = new Vector3(0, 2, 0);
        casing.AddComponent<RigidBody>();
        casing.AddComponent<SphereCollider>().Radius = 0.05f;
        var ring = casing.AddComponent<ContactSound>();
        ring.Clip = AudioTestKit.Level(0.5f, 44100 * 5);
        ring.Source = bank;
        host.RunFrames(10);
        Assert.False(ring.HasSounded); // still falling
        host.RunUntil(() => ring.HasSounded, 100, "the ring to sound");
        Assert.Equal(1, Playing(bank));
        host.RunFrames(5); // bouncing: no second ring
        Assert.Equal(1, Playing(bank));

        casing.SetActive(false); // back to its pool: the bank's sound goes on
        host.RunFrame();
        Assert.Equal(1, Playing(bank));
        casing.SetActive(true); // out again: the next landing rings again
        Assert.False(ring.HasSounded);
    }
}
