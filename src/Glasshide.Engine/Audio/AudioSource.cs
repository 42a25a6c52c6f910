using Glasshide.Engine.Core;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Plays sound from its object: its own <see cref="Clip"/> (which may loop, and plays when the object becomes
/// live if <see cref="PlayOnStart"/> is set) and any number of overlapping one-shots. Volume and pitch apply to
/// everything it plays and may change while it plays. A source whose object is inactive plays nothing, and
/// deactivating the object stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private Voice? main;
    private long mainSerial;

    /// <summary>The clip that <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Level 0..1 of everything the source plays.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave higher and in half the time. Held to 1/64..16 while mixing.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Which of the player's volumes the source follows besides the master volume.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>Whether <see cref="Clip"/> starts again at its end (one-shots never loop).</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the source becomes live.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Fades with the distance from the scene's <see cref="AudioListener"/> and pans by its side.</summary>
    public bool Spatial { get; set; }

    /// <summary>Distance within which a spatial source keeps its full level.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance beyond which a spatial source is silent.</summary>
    public float MaxDistance { get; set; } = 50f;

    /// <summary>True while any sound of the source is playing (not paused, not stopped).</summary>
    public bool IsPlaying => !IsDestroyed && World.Audio.IsPlaying(this);

    /// <summary>Seconds into <see cref="Clip"/> of the current play (0 when it is not playing).</summary>
    public float Time
    {
        get
        {
            var m = CurrentMain();
            return m == null ? 0f : (float)(m.Position / m.Clip!.SampleRate);
        }
    }

    /// <summary>
    /// Plays <see cref="Clip"/> from its start (from where it was, after <see cref="Pause"/>), in the block of
    /// the current frame. Playing it again while it plays starts it over.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        var mixer = World.Audio;
        var m = CurrentMain();
        if (m != null && m.Paused && m.Clip == Clip)
        {
            mixer.Resume(this);
            return;
        }
        mixer.Resume(this);
        if (m != null) AudioMixer.Release(m);
        main = mixer.Start(this, Clip, 1f, isMain: true);
        mainSerial = main?.Serial ?? 0;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        World.Audio.Start(this, clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), isMain: false);
    }

    /// <summary>Stops everything the source plays (a few milliseconds' fade, so it does not click).</summary>
    public void Stop()
    {
        main = null;
        World.Audio.StopAll(this);
    }

    /// <summary>Holds everything the source plays where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        World.Audio.Pause(this);
    }

    internal override void OnActivated()
    {
        if (PlayOnStart && Clip != null) Play();
    }

    internal override void OnDeactivated() => Stop();

    internal override void OnRemoved() => Stop();

    private Voice? CurrentMain() => main != null && main.Serial == mainSerial && main.Source == this && !main.Stopping ? main : null;
}

/// <summary>The groups of sound the player sets a volume for.</summary>
public enum AudioBus
{
    /// <summary>Sounds of things happening: shots, hits, voices, the interface.</summary>
    Effects,

    /// <summary>The surroundings' steady sound: wind, birds, the field.</summary>
    Ambience,
}
