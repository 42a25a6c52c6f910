using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Audio;

/// <summary>
/// Mixes the voices of every audio source into the world's sink, one block per frame. The block of a frame
/// holds exactly the samples of that frame's real time (fractions carry over, so no sample is lost or doubled
/// over a run), and a sound started during frame N starts at the first sample of frame N's block. Mixing
/// allocates nothing once the block buffer has grown to the longest frame.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices that can sound at once; when all are busy, a new sound takes the oldest one-shot's voice.</summary>
    public const int MaxVoices = 64;

    /// <summary>Pitches are held within this range while mixing.</summary>
    public const float MinPitch = 1f / 64f, MaxPitch = 16f;

    // A frame longer than this (a stall) mixes only this much: its sound is late anyway, and the buffer stays small.
    private const double LongestBlock = 1.0;

    // Per-sample glide of voice and master gains: about 1.5 ms, fast enough to sound instant, slow enough not to click.
    private const float Glide = 1f / 64f;

    // A fading voice is silent below this gain.
    private const float Silent = 1e-4f;

    private readonly World world;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly ClipFactory clips = new();
    private readonly List<AudioListener> listeners = new();
    private float[] block = new float[2 * 2048];
    private double carry;
    private long serial;
    private float masterGain = 1f;
    private float masterVolume = 1f;
    private bool warnedFull;
    private bool warnedSink;

    internal AudioMixer(World world)
    {
        this.world = world;
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
        world.Content.Assets.Register(clips);
    }

    /// <summary>Level 0..1 of everything; the player's volume keys drive it.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the output without stopping anything; the player's mute key drives it.</summary>
    public bool Muted { get; set; }

    /// <summary>Voices in use now (playing, paused or fading out).</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Sample frames handed to the sink since the world started.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The clip of content/sounds/<paramref name="name"/>.json, made once and kept; bad data throws a <see cref="SceneDataException"/>.</summary>
    public AudioClip LoadClip(string name) => clips.Named(name, world.Content, new DataOrigin("code", "$"));

    // ----- voices, for audio sources -----

    internal Voice? Start(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        var v = FreeVoice();
        if (v == null)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                world.Log.Warn($"Audio: all {MaxVoices} voices are held by sources' own clips; '{clip.Name}' was not played.");
            }
            return null;
        }
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.VolumeScale = volumeScale;
        v.IsMain = isMain;
        v.Serial = ++serial;
        // A new sound starts at its full level on its first sample: no glide in.
        TargetGains(v, out v.GainLeft, out v.GainRight);
        return v;
    }

    private Voice? FreeVoice()
    {
        Voice? oldest = null;
        foreach (var v in voices)
        {
            if (!v.Active) return v;
            if (!v.IsMain && (oldest == null || v.Serial < oldest.Serial)) oldest = v;
        }
        oldest?.Free();
        return oldest;
    }

    /// <summary>Fades one voice out.</summary>
    internal static void Release(Voice v) => v.Stopping = true;

    internal void StopAll(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Active && v.Source == source) v.Stopping = true;
        }
    }

    internal void Pause(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Active && v.Source == source && !v.Stopping) v.Paused = true;
        }
    }

    internal void Resume(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Active && v.Source == source) v.Paused = false;
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Active && v.Source == source && !v.Stopping && !v.Paused) return true;
        }
        return false;
    }

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // ----- mixing -----

    /// <summary>At the end of every frame: mixes the samples of its <paramref name="realDelta"/> seconds and hands them to the sink.</summary>
    internal void EndFrame(double realDelta)
    {
        if (!(realDelta > 0)) return;
        var sink = world.AudioSink;
        carry += Math.Min(realDelta, LongestBlock) * sink.SampleRate;
        // The small allowance keeps steps such as 1/60 s at their whole 735 samples despite rounding.
        int frames = (int)Math.Floor(carry + 1e-6);
        carry -= frames;
        if (frames <= 0) return;
        if (block.Length < frames * 2) block = new float[frames * 2];
        var span = block.AsSpan(0, frames * 2);
        Mix(span, frames, sink.SampleRate);
        FramesMixed += frames;
        try
        {
            sink.Write(span);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            if (!warnedSink)
            {
                warnedSink = true;
                world.Log.Error($"Audio: the output stopped taking sound ({e.Message}); play goes on.");
            }
        }
    }

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames into <paramref name="output"/> (overwritten).</summary>
    internal void Mix(Span<float> output, int frames, int outputRate)
    {
        output.Clear();
        foreach (var v in voices)
        {
            if (v.Active) MixVoice(v, output, frames, outputRate);
        }
        float target = Muted ? 0f : masterVolume;
        float g = masterGain;
        for (int i = 0; i < frames; i++)
        {
            g += (target - g) * Glide;
            if (Math.Abs(target - g) < 1e-6f) g = target;
            int k = i * 2;
            output[k] = Math.Clamp(output[k] * g, -1f, 1f);
            output[k + 1] = Math.Clamp(output[k + 1] * g, -1f, 1f);
        }
        masterGain = g;
    }

    private void MixVoice(Voice v, Span<float> output, int frames, int outputRate)
    {
        var src = v.Source!;
        var clip = v.Clip!;
        if (v.Paused && v.GainLeft == 0f && v.GainRight == 0f) return;
        TargetGains(v, out float tl, out float tr);
        double rate = clip.SampleRate / (double)outputRate * Math.Clamp(float.IsNaN(src.Pitch) ? 1f : src.Pitch, MinPitch, MaxPitch);
        bool loop = v.IsMain && src.Loop;
        var data = clip.Data;
        int length = clip.Frames;
        bool stereo = clip.Channels == 2;
        double pos = v.Position;
        float gl = v.GainLeft, gr = v.GainRight;
        bool ended = false;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!loop) { ended = true; break; }
                pos %= length;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = loop ? 0 : -1;
            if (gl != tl) { gl += (tl - gl) * Glide; if (Math.Abs(tl - gl) < 1e-6f) gl = tl; }
            if (gr != tr) { gr += (tr - gr) * Glide; if (Math.Abs(tr - gr) < 1e-6f) gr = tr; }
            int k = i * 2;
            if (stereo)
            {
                float al = data[i0 * 2], ar = data[i0 * 2 + 1];
                float bl = i1 >= 0 ? data[i1 * 2] : 0f, br = i1 >= 0 ? data[i1 * 2 + 1] : 0f;
                output[k] += (al + (bl - al) * frac) * gl;
                output[k + 1] += (ar + (br - ar) * frac) * gr;
            }
            else
            {
                float a = data[i0];
                float b = i1 >= 0 ? data[i1] : 0f;
                float s = a + (b - a) * frac;
                output[k] += s * gl;
                output[k + 1] += s * gr;
            }
            pos += rate;
        }
        v.Position = pos;
        v.GainLeft = gl;
        v.GainRight = gr;
        if (ended || (v.Stopping && Math.Abs(gl) < Silent && Math.Abs(gr) < Silent))
        {
            v.Free();
            return;
        }
        if (v.Paused && Math.Abs(gl) < Silent && Math.Abs(gr) < Silent) v.GainLeft = v.GainRight = 0f;
    }

    /// <summary>The gains a voice is heading for: its source's volume (0 when stopping or paused), and for spatial sources distance and side.</summary>
    private void TargetGains(Voice v, out float left, out float right)
    {
        var src = v.Source!;
        if (v.Stopping || v.Paused)
        {
            left = right = 0f;
            return;
        }
        float level = src.Volume * v.VolumeScale;
        left = right = level;
        if (!src.Spatial || listeners.Count == 0 || src.IsDestroyed) return;
        var ear = listeners[0].Transform;
        Vector3 offset = src.Transform.Position - ear.Position;
        float distance = offset.Length();
        float min = Math.Max(src.MinDistance, 1e-3f);
        if (distance >= src.MaxDistance)
        {
            left = right = 0f;
            return;
        }
        if (distance > min) level *= min / distance;
        // Balance pan: the far side fades, the near side keeps the level.
        float side = distance > 1e-4f ? Vector3.Dot(offset / distance, ear.Right) : 0f;
        left = level * Math.Min(1f, 1f - side);
        right = level * Math.Min(1f, 1f + side);
    }
}
