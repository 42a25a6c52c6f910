using Glasshide.Engine.Core;
using Glasshide.Engine.Physics;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Plays <see cref="Clip"/> when its object's body first touches something solid after each activation:
/// something dropped or thrown landing. It plays on <see cref="Source"/> (by default the object's own audio
/// source); a source on another object that outlives this one lets the sound ring out even when this object is
/// switched off right after landing.
/// </summary>
public sealed class ContactSound : Behaviour
{
    private bool sounded;

    public AudioClip? Clip { get; set; }

    /// <summary>True once the clip has played since the object was last activated.</summary>
    public bool HasSounded => sounded;

    /// <summary>The source that plays the clip; the object's own when not set.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>Level 0..1 of the clip on the source.</summary>
    public float Volume { get; set; } = 1f;

    protected internal override void OnEnable() => sounded = false;

    protected internal override void OnCollisionEntry(Collision collision)
    {
        if (sounded || Clip == null) return;
        var source = Source ?? Object.GetComponent<AudioSource>();
        if (source == null) return;
        sounded = true;
        source.PlayOneShot(Clip, Volume);
    }
}
