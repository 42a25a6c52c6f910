namespace Glasshide.Game.Samples;

/// <summary>
/// Plays every clip of its list once, one after another, on one audio source, so each sound can be heard (or measured
/// in a WAV written with --audio-out) on its own. One-shots play to their end; clips made to loop play for loopSeconds,
/// the one named in sweep with its pitch rising from 0.5 to 1.5 as an engine's would. Controls: none; it logs the start
/// time of each clip.
/// </summary>
public sealed class SoundCheck : Behaviour
{
    /// <summary>The audio source that plays the clips.</summary>
    public AudioSource? source;

    /// <summary>The clips, in the order they play.</summary>
    public AudioClip[] clips = Array.Empty<AudioClip>();

    /// <summary>The looping clip whose pitch rises from 0.5 to 1.5, as an engine's would.</summary>
    public AudioClip? sweep;

    /// <summary>Seconds before the first clip.</summary>
    public float lead = 0.1f;

    /// <summary>Seconds between two clips.</summary>
    public float gap = 0.1f;

    /// <summary>How long a looping clip plays.</summary>
    public float loopSeconds = 1.2f;

    private int next;
    private float nextAt;
    private float loopStart;
    private AudioClip? looping;

    /// <summary>How many clips have been started so far.</summary>
    public int Played => next;

    /// <summary>True once every clip has been played and the last one has had its time.</summary>
    public bool Finished => next >= clips.Length && looping == null && Time.Time >= nextAt;

    /// <inheritdoc/>
    protected override void OnStart() => nextAt = lead;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (source == null) return;
        float now = Time.Time;
        if (looping != null)
        {
            float share = Math.Clamp((now - loopStart) / loopSeconds, 0f, 1f);
            if (looping == sweep) source.Pitch = 0.5f + share;
            if (share < 1f) return;
            source.Stop();
            source.Pitch = 1f;
            looping = null;
            nextAt = now + gap;
        }
        if (next >= clips.Length || now < nextAt) return;
        var clip = clips[next++];
        Log.Info($"soundcheck: {clip.Name} at {now:0.000} s ({clip.Length:0.000} s long)");
        if (clip.IsLoop)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Pitch = clip == sweep ? 0.5f : 1f;
            source.Play();
            looping = clip;
            loopStart = now;
        }
        else
        {
            source.PlayOneShot(clip);
            nextAt = now + clip.Length + gap;
        }
    }
}
