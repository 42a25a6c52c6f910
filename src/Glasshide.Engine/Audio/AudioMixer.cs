using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    // Level changes (volume, stop, pause, master) ramp over this many samples, about 6 ms: quick enough to sound
    // instant, slow enough not to click.
    private const int RampFrames = 256;

    private readonly World world;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly ClipFactory clips;
    private readonly List<AudioListener> listeners = new();
    private float[] block = new float[2 * 2048];

    // Centred mono voices (the usual case) are summed here once and added to both channels at the end.
    private float[] centre = new float[2048];
    private double carry;
    private long serial;
    private float masterGain = 1f;
    private float masterVolume = 1f;
    private float effectsVolume = 1f;
    private float ambienceVolume = 1f;
    private bool warnedFull;
    private bool warnedSink;

    internal AudioMixer(World world, SoundCache? soundCache = null)
    {
        this.world = world;
        clips = new ClipFactory(soundCache);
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

    /// <summary>Level 0..1 of the sources on <see cref="AudioBus.Effects"/>.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Level 0..1 of the sources on <see cref="AudioBus.Ambience"/>.</summary>
    public float AmbienceVolume
    {
        get => ambienceVolume;
        set => ambienceVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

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
        // A new sound starts at its full level on its first sample: no ramp in.
        TargetGains(v, out v.GainLeft, out v.GainRight);
        v.TargetLeft = v.GainLeft;
        v.TargetRight = v.GainRight;
        return v;
    }

    /// <summary>A free voice; else one that is fading out anyway; else the oldest one-shot. Sources' own clips are never taken.</summary>
    private Voice? FreeVoice()
    {
        Voice? fading = null, oldest = null;
        foreach (var v in voices)
        {
            if (!v.Active) return v;
            if (v.Stopping) fading ??= v;
            else if (!v.IsMain && (oldest == null || v.Serial < oldest.Serial)) oldest = v;
        }
        var taken = fading ?? oldest;
        taken?.Free();
        return taken;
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
        if (centre.Length < frames) centre = new float[frames];
        var mono = centre.AsSpan(0, frames);
        mono.Clear();
        foreach (var v in voices)
        {
            if (!v.Active) continue;
            // A paused voice that has faded out holds its place without being mixed.
            if (v.Paused && v.RampLeft == 0 && v.GainLeft == 0f && v.GainRight == 0f) continue;
            TargetGains(v, out float tl, out float tr);
            MixVoice(v, output, mono, frames, outputRate, tl, tr);
        }
        for (int i = 0; i < frames; i++)
        {
            float c = mono[i];
            output[i * 2] += c;
            output[i * 2 + 1] += c;
        }
        ApplyMaster(output, frames);
    }

    /// <summary>Master level (ramped when it changes), then the limiter.</summary>
    private void ApplyMaster(Span<float> output, int frames)
    {
        float target = Muted ? 0f : masterVolume;
        float g = masterGain;
        int i = 0;
        if (g != target)
        {
            int ramp = Math.Min(frames, RampFrames);
            float step = (target - g) / RampFrames;
            for (; i < ramp; i++)
            {
                g += step;
                if (step > 0 ? g > target : g < target) g = target;
                output[i * 2] *= g;
                output[i * 2 + 1] *= g;
            }
            if (ramp == RampFrames || Math.Abs(g - target) < 1e-6f) g = target;
            masterGain = g;
            Limit(output[..(i * 2)]);
        }
        var rest = output[(i * 2)..(frames * 2)];
        var gain = new Vector<float>(g);
        var knee = new Vector<float>(Knee);
        int k = 0;
        for (; k + Vector<float>.Count <= rest.Length; k += Vector<float>.Count)
        {
            var chunk = rest.Slice(k, Vector<float>.Count);
            var x = new Vector<float>(chunk) * gain;
            x.CopyTo(chunk);
            if (Vector.GreaterThanAny(Vector.Abs(x), knee)) Limit(chunk);
        }
        var tail = rest[k..];
        for (int j = 0; j < tail.Length; j++) tail[j] *= g;
        Limit(tail);
    }

    // Where the limiter starts to bend: below it the sum of voices passes unchanged.
    private const float Knee = 0.8f;

    /// <summary>
    /// Soft limit: levels beyond the knee bend smoothly toward full scale instead of clipping flat, so loud
    /// overlaps (several loud sounds at once) do not crackle.
    /// </summary>
    private static void Limit(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = Math.Abs(x);
            if (a <= Knee) continue;
            float bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
            samples[i] = x < 0 ? -bent : bent;
        }
    }

    private static void MixVoice(Voice v, Span<float> output, Span<float> mono, int frames, int outputRate, float targetLeft, float targetRight)
    {
        var src = v.Source!;
        var clip = v.Clip!;
        if (targetLeft != v.TargetLeft || targetRight != v.TargetRight)
        {
            v.TargetLeft = targetLeft;
            v.TargetRight = targetRight;
            v.RampLeft = RampFrames;
            v.StepLeft = (targetLeft - v.GainLeft) / RampFrames;
            v.StepRight = (targetRight - v.GainRight) / RampFrames;
        }
        double rate = clip.SampleRate / (double)outputRate * Math.Clamp(float.IsNaN(src.Pitch) ? 1f : src.Pitch, MinPitch, MaxPitch);
        bool loop = v.IsMain && src.Loop;
        int length = clip.Frames;
        double pos = v.Position;
        int i = 0;
        bool ended = false;
        while (i < frames)
        {
            if (pos >= length)
            {
                if (!loop) { ended = true; break; }
                pos %= length;
            }
            // Samples that can be read without reaching the clip's last frame go through the plain kernel; the
            // last frame (which interpolates toward the start of a loop, or toward silence) goes one by one.
            double room = (length - 1 - pos) / rate;
            int run = room <= 1 ? 0 : (int)Math.Min(frames - i, Math.Ceiling(room) - 1);
            if (run > 0)
            {
                if (clip.Pcm16 is { } pcm)
                    MixRun<short, Pcm16Samples>(v, ref MemoryMarshal.GetArrayDataReference(pcm), clip.Channels == 2, output, mono, i, run, ref pos, rate);
                else
                    MixRun<float, FloatSamples>(v, ref MemoryMarshal.GetArrayDataReference(clip.Floats!), clip.Channels == 2, output, mono, i, run, ref pos, rate);
                i += run;
                continue;
            }
            MixEdgeSample(v, clip, output, i, pos, loop);
            pos += rate;
            i++;
        }
        v.Position = pos;
        bool silent = v.RampLeft == 0 && v.GainLeft == 0f && v.GainRight == 0f;
        if (ended || (v.Stopping && silent)) v.Free();
    }

    /// <summary>
    /// Mixes <paramref name="count"/> samples that all lie before the clip's last frame, from its samples at
    /// <paramref name="d"/> as <typeparamref name="TRead"/> reads them (the runtime makes one copy of this per kind).
    /// </summary>
    private static void MixRun<T, TRead>(Voice v, ref T d, bool stereo, Span<float> output, Span<float> mono, int start, int count, ref double pos, double rate)
        where T : unmanaged
        where TRead : struct, ISampleRead<T>
    {
        ref float o = ref MemoryMarshal.GetReference(output);
        ref float m = ref MemoryMarshal.GetReference(mono);
        int end = start + count;
        int i = start;
        float gl = v.GainLeft, gr = v.GainRight;

        // While ramping, the gains move every sample.
        int rampEnd = Math.Min(end, start + v.RampLeft);
        if (rampEnd > i)
        {
            float sl = v.StepLeft, sr = v.StepRight;
            for (; i < rampEnd; i++)
            {
                gl += sl;
                gr += sr;
                Add<T, TRead>(ref o, ref d, i, pos, stereo, gl, gr);
                pos += rate;
            }
            v.RampLeft -= rampEnd - start;
            if (v.RampLeft == 0)
            {
                gl = v.TargetLeft;
                gr = v.TargetRight;
            }
        }
        v.GainLeft = gl;
        v.GainRight = gr;
        if (i == end) return;

        if (gl == 0f && gr == 0f)
        {
            pos += rate * (end - i);
            return;
        }
        if (rate == 1.0 && pos == Math.Floor(pos))
        {
            // Unpitched: sample for sample, no interpolation.
            int p = (int)pos;
            if (stereo)
            {
                for (; i < end; i++, p++)
                {
                    Unsafe.Add(ref o, i * 2) += TRead.At(ref d, p * 2) * gl;
                    Unsafe.Add(ref o, i * 2 + 1) += TRead.At(ref d, p * 2 + 1) * gr;
                }
            }
            else if (gl == gr)
            {
                for (; i < end; i++, p++) Unsafe.Add(ref m, i) += TRead.At(ref d, p) * gl;
            }
            else
            {
                for (; i < end; i++, p++)
                {
                    float s = TRead.At(ref d, p);
                    Unsafe.Add(ref o, i * 2) += s * gl;
                    Unsafe.Add(ref o, i * 2 + 1) += s * gr;
                }
            }
            pos = p;
            return;
        }
        // Pitched: linear interpolation, stepping in 32.32 fixed point (cheaper per sample than a double).
        long at = (long)(pos * FixedOne);
        long step = (long)(rate * FixedOne);
        if (stereo)
        {
            for (; i < end; i++, at += step)
            {
                int i0 = (int)(at >> 32) * 2;
                float frac = (uint)at * FixedFraction;
                float al = TRead.At(ref d, i0), ar = TRead.At(ref d, i0 + 1);
                Unsafe.Add(ref o, i * 2) += (al + (TRead.At(ref d, i0 + 2) - al) * frac) * gl;
                Unsafe.Add(ref o, i * 2 + 1) += (ar + (TRead.At(ref d, i0 + 3) - ar) * frac) * gr;
            }
        }
        else if (gl == gr)
        {
            for (; i < end; i++, at += step)
            {
                int i0 = (int)(at >> 32);
                float frac = (uint)at * FixedFraction;
                float a = TRead.At(ref d, i0);
                Unsafe.Add(ref m, i) += (a + (TRead.At(ref d, i0 + 1) - a) * frac) * gl;
            }
        }
        else
        {
            for (; i < end; i++, at += step)
            {
                int i0 = (int)(at >> 32);
                float frac = (uint)at * FixedFraction;
                float a = TRead.At(ref d, i0);
                float x = a + (TRead.At(ref d, i0 + 1) - a) * frac;
                Unsafe.Add(ref o, i * 2) += x * gl;
                Unsafe.Add(ref o, i * 2 + 1) += x * gr;
            }
        }
        pos = at / FixedOne;
    }

    private const double FixedOne = 4294967296.0;
    private const float FixedFraction = 1f / 4294967296f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add<T, TRead>(ref float o, ref T d, int i, double pos, bool stereo, float gl, float gr)
        where T : unmanaged
        where TRead : struct, ISampleRead<T>
    {
        int i0 = (int)pos;
        float frac = (float)(pos - i0);
        if (stereo)
        {
            float al = TRead.At(ref d, i0 * 2), ar = TRead.At(ref d, i0 * 2 + 1);
            float bl = TRead.At(ref d, i0 * 2 + 2), br = TRead.At(ref d, i0 * 2 + 3);
            Unsafe.Add(ref o, i * 2) += (al + (bl - al) * frac) * gl;
            Unsafe.Add(ref o, i * 2 + 1) += (ar + (br - ar) * frac) * gr;
        }
        else
        {
            float a = TRead.At(ref d, i0), b = TRead.At(ref d, i0 + 1);
            float s = a + (b - a) * frac;
            Unsafe.Add(ref o, i * 2) += s * gl;
            Unsafe.Add(ref o, i * 2 + 1) += s * gr;
        }
    }

    /// <summary>One sample at the clip's last frame: it leads into the first frame of a loop, or into silence.</summary>
    private static void MixEdgeSample(Voice v, AudioClip clip, Span<float> output, int i, double pos, bool loop)
    {
        if (v.RampLeft > 0)
        {
            v.GainLeft += v.StepLeft;
            v.GainRight += v.StepRight;
            if (--v.RampLeft == 0)
            {
                v.GainLeft = v.TargetLeft;
                v.GainRight = v.TargetRight;
            }
        }
        int length = clip.Frames;
        int i0 = Math.Min((int)pos, length - 1);
        float frac = (float)(pos - i0);
        int i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : -1;
        if (clip.Channels == 2)
        {
            float al = clip.SampleAt(i0 * 2), ar = clip.SampleAt(i0 * 2 + 1);
            float bl = i1 >= 0 ? clip.SampleAt(i1 * 2) : 0f, br = i1 >= 0 ? clip.SampleAt(i1 * 2 + 1) : 0f;
            output[i * 2] += (al + (bl - al) * frac) * v.GainLeft;
            output[i * 2 + 1] += (ar + (br - ar) * frac) * v.GainRight;
        }
        else
        {
            float a = clip.SampleAt(i0);
            float b = i1 >= 0 ? clip.SampleAt(i1) : 0f;
            float s = a + (b - a) * frac;
            output[i * 2] += s * v.GainLeft;
            output[i * 2 + 1] += s * v.GainRight;
        }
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
        float level = src.Volume * v.VolumeScale * (src.Bus == AudioBus.Ambience ? ambienceVolume : effectsVolume);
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

/// <summary>How the mixer reads a sample of one kind of clip storage as a float.</summary>
internal interface ISampleRead<T>
    where T : unmanaged
{
    static abstract float At(ref T data, int index);
}

internal readonly struct FloatSamples : ISampleRead<float>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(ref float data, int index) => Unsafe.Add(ref data, index);
}

internal readonly struct Pcm16Samples : ISampleRead<short>
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(ref short data, int index) => Unsafe.Add(ref data, index) * AudioClip.Pcm16Scale;
}
