/*
 * Checks the audio mixer by its output, read back from a WAV file or from a sink in memory. A
 * source starts clips of known samples, the headless host runs frames of a fixed step, and the
 * samples are compared by index with what the clips, pitch, gains and timing should give. At the
 * default step of 1/60 s one host frame makes 735 output frames at 44100 Hz, and most of the index
 * arithmetic rests on that. Samples are interleaved stereo, so an index into the raw list is twice
 * the frame number.
 */
using System.Buffers.Binary;
using Glasshide.Engine.Audio;
using static Glasshide.Engine.Tests.Audio.AudioTestKit;

namespace Glasshide.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// The steps cover a whole number of samples per frame (735) and fractional ones: at 1/144 s a
    /// frame is 306.25 samples, so the rounding must not add up over a run.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 10)]
    [InlineData(1.0 / 144.0, 7)]
    [InlineData(0.0173, 13)]
    public void One_shot_starts_in_the_wav_at_the_first_sample_of_its_frame(double step, int frame)
    {
        string path = Path.Combine(Path.GetTempPath(), $"glasshide-audio-{Guid.NewGuid():N}.wav");
        try
        {
            const int clipFrames = 1000, framesRun = 40;
            // The block disposes the host, and the file is read after that.
            using (var host = Host(new WavFileSink(path), step))
            {
                var source = Source(host);
                host.RunFrames(frame);
                source.PlayOneShot(Level(0.5f, clipFrames));
                host.RunFrames(framesRun - frame);
                Assert.Equal(Expected(framesRun, step), host.World.Audio.FramesMixed);
            }

            var bytes = File.ReadAllBytes(path);
            // Reads the plain 44-byte WAV header: the data size is at byte 40, the RIFF size at 4
            // (the file length less 8), the channel count at 22 and the sample rate at 24.
            int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(36 + dataBytes, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
            Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(44100, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
            // A frame takes four bytes, two channels of 16 bits.
            Assert.Equal(Expected(framesRun, step) * 4, dataBytes);
            Assert.Equal(44 + dataBytes, bytes.Length);

            short Sample(long f, int ch) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (int)(f * 4) + ch * 2));
            // Seven frames of 1/144 s are 2143.75 samples, so the sound starts at 2143. The 1e-6
            // in Expected keeps a product that should be whole, such as 7350, from being floored
            // to one less by rounding error.
            long start = Expected(frame, step);
            // Silence right before the start and right after the last clip frame, with full level
            // between them, fixes the position to one sample and shows that a one-shot gets no
            // added fade at either edge.
            Assert.Equal(0, Sample(start - 1, 0));
            for (long f = start; f < start + clipFrames; f++)
            {
                Assert.Equal(16384, Sample(f, 0));
                Assert.Equal(16384, Sample(f, 1));
            }
            Assert.Equal(0, Sample(start + clipFrames, 0));
        }
        finally
        {
            // Runs after a failed check too, so no file is left in the temp folder.
            File.Delete(path);
        }
    }

    // Frames of output after n frames of a fixed real step: the whole run is exact, whatever the step.
    private static long Expected(int frames, double step) => (long)Math.Floor(frames * step * 44100 + 1e-6);

    /// <summary>
    /// The first clip covers frames 0 to 1999. The second starts one host frame later, at 735, and
    /// ends at 1735, so the sum of 0.75 lies between those two. That sum is low enough to pass
    /// through the mixer unbent.
    /// </summary>
    [Fact]
    public void Overlapping_one_shots_sum()
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var source = Source(host);
        source.PlayOneShot(Level(0.25f, 2000));
        host.RunFrames(1);
        source.PlayOneShot(Level(0.5f, 1000));
        host.RunFrames(4);

        for (int f = 0; f < 735; f++) Assert.Equal(0.25f, sink.Left(f));
        for (int f = 735; f < 1735; f++) Assert.Equal(0.75f, sink.Left(f), 6);
        for (int f = 1735; f < 2000; f++) Assert.Equal(0.25f, sink.Left(f), 6);
        for (int f = 2000; f < sink.Frames; f++) Assert.Equal(0f, sink.Left(f));
        // Even indices are left and odd ones right, so a mono clip must come out alike on both
        // sides.
        Assert.Equal(sink.Samples.Where((_, i) => i % 2 == 0), sink.Samples.Where((_, i) => i % 2 == 1));
        // Voices that have reached their end are given back without a call to Stop.
        Assert.Equal(0, host.World.Audio.VoiceCount);
    }

    /// <summary>
    /// The length is the clip's frames divided by the pitch: 4410 / 2 = 2205 and 4410 / 0.5 = 8820.
    /// Twenty host frames give 14700 output frames, enough for the longest case, and since the clip
    /// holds a constant level, the nonzero samples count its length.
    /// </summary>
    [Theory]
    [InlineData(2f, 2205)]
    [InlineData(0.5f, 8820)]
    [InlineData(1f, 4410)]
    public void Pitch_changes_the_length(float pitch, int expectedFrames)
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var source = Source(host);
        source.Pitch = pitch;
        source.PlayOneShot(Level(0.5f, 4410));
        host.RunFrames(20);
        Assert.Equal(expectedFrames, Enumerable.Range(0, sink.Frames).Count(f => sink.Left(f) != 0f));
    }

    /// <summary>
    /// A pitch such as 1.37 makes the read position fall between samples and cross the loop's end
    /// at a different fraction each time round, which is where a wrong wrap would show as a jump.
    /// </summary>
    [Theory]
    [InlineData(1, 1.37f)]
    [InlineData(2, 0.61f)]
    [InlineData(1, 1f)]
    public void Pitched_loop_plays_its_wave_without_a_seam(int channels, float pitch)
    {
        // Ten cycles of a cosine in 441 frames; looped at any pitch, the output is that wave at the new rate.
        const int frames = 441;
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            // The right channel is half as loud as the left, so swapped or merged channels would
            // be noticed.
            for (int c = 0; c < channels; c++) samples[f * channels + c] = MathF.Cos(2 * MathF.PI * 10 * f / frames) * (c == 0 ? 0.5f : 0.25f);
        }
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var source = Source(host);
        source.Clip = AudioClip.FromSamples("sine", samples, channels, isLoop: true);
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();
        host.RunFrames(12);

        for (int f = 0; f < sink.Frames; f++)
        {
            // Output frame f reads clip position f * pitch, wrapped at 441. At 1.37 the 8820
            // output frames go round the loop 27 times.
            double phase = 2 * Math.PI * 10 * (f * (double)pitch % frames) / frames;
            Assert.Equal(0.5 * Math.Cos(phase), sink.Left(f), 0.002);
            // A mono clip feeds both sides, so its right output has the amplitude of the left.
            Assert.Equal((channels == 2 ? 0.25 : 0.5) * Math.Cos(phase), sink.Right(f), 0.002);
        }
    }

    /// <summary>
    /// The clip's 500 frames are fewer than the 735 of a host frame, so the loop must wrap inside a
    /// block as well as carry its position from one block to the next.
    /// </summary>
    [Fact]
    public void Loop_goes_on_across_frames_until_its_object_is_deactivated()
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var source = Source(host);
        source.Clip = Level(0.5f, 500, isLoop: true);
        source.Loop = true;
        source.Play();
        host.RunFrames(30);
        Assert.True(source.IsPlaying);
        Assert.All(sink.Samples, s => Assert.Equal(0.5f, s));

        source.Object.SetActive(false);
        host.RunFrames(1);
        Assert.False(source.IsPlaying);
        // The first output frame mixed after the deactivation.
        int block = 30 * 735;
        // A few milliseconds of fade, not a click, and then silence.
        Assert.InRange(sink.Left(block), 0.4f, 0.5f);
        Assert.Equal(0f, sink.Left(block + 734), 3);
        host.RunFrames(5);
        Assert.All(sink.Samples.Skip((block + 735) * 2), s => Assert.Equal(0f, s));
        Assert.Equal(0, host.World.Audio.VoiceCount);

        // An inactive object's source cannot play; it plays its clip again when it comes back with PlayOnStart.
        source.Play();
        source.PlayOneShot(Level(0.5f, 100));
        host.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, sink.Samples[^1]);
        source.PlayOnStart = true;
        source.Object.SetActive(true);
        host.RunFrames(1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, sink.Samples[^1]);
    }

    /// <summary>
    /// The clip lasts a full second, so it cannot run out in the few frames played here and
    /// IsPlaying depends on the pause alone.
    /// </summary>
    [Fact]
    public void Pause_holds_the_place_and_play_goes_on_from_it()
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var source = Source(host);
        source.Clip = Level(0.5f, 44100);
        source.Play();
        host.RunFrames(6);
        source.Pause();
        host.RunFrames(2);
        // Read two frames after Pause, so a position that still moves while the pause takes hold
        // does not count. The ten frames that follow must leave it exactly there.
        float held = source.Time;
        host.RunFrames(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(held, source.Time);
        Assert.Equal(0f, sink.Samples[^1]);

        source.Play();
        host.RunFrames(1);
        Assert.True(source.IsPlaying);
        // One host frame further on is 735 / 44100 = 0.0167 s. Starting over would give that value
        // without the held part.
        Assert.Equal(held + 735 / 44100f, source.Time, 4);
    }

    [Theory]
    [InlineData(0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, false, 0.25f)]
    [InlineData(1f, 1f, true, 0f)]
    public void Volume_master_volume_and_mute_scale_the_output(float volume, float master, bool muted, float expected)
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var source = Source(host);
        source.Volume = volume;
        host.World.Audio.MasterVolume = master;
        host.World.Audio.Muted = muted;
        source.Clip = Level(0.5f, 4410, isLoop: true);
        source.Loop = true;
        source.Play();
        host.RunFrames(3);
        // The first host frame is skipped, which leaves room for a gain that is still settling
        // there.
        Assert.All(sink.Samples.Skip(735 * 2), s => Assert.Equal(expected, s, 5));
    }

    /// <summary>
    /// The expected values fit a curve that is straight up to 0.8 and then follows 0.8 + 0.2 *
    /// tanh((x - 0.8) / 0.2): for 0.9 that is 0.8 + 0.2 * 0.46212 = 0.89242. The negative side
    /// mirrors it.
    /// </summary>
    [Theory]
    [InlineData(0.78f, 0.78f)]
    [InlineData(0.9f, 0.8924234f)]
    [InlineData(1.4f, 0.9990110f)]
    [InlineData(-3f, -1f)]
    public void Loud_overlaps_bend_toward_full_scale_instead_of_clipping(float sum, float expected)
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var source = Source(host);
        source.PlayOneShot(Level(sum / 2, 2000));
        source.PlayOneShot(Level(sum / 2, 2000));
        host.RunFrames(1);
        Assert.Equal(expected, sink.Left(10), 5);
        Assert.Equal(expected, sink.Right(700), 5);
    }

    /// <summary>
    /// The music is the oldest voice of all but is no one-shot, so it must survive when 100
    /// one-shots crowd the pool.
    /// </summary>
    [Fact]
    public void Voice_pool_is_bounded_and_takes_the_oldest_one_shots_first()
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        var music = Source(host, "music");
        music.Clip = Level(0.001f, 44100);
        music.Play();
        var effects = Source(host, "effects");
        for (int i = 0; i < 100; i++) effects.PlayOneShot(Level(0.001f, 44100));
        host.RunFrames(2);

        Assert.Equal(AudioMixer.MaxVoices, host.World.Audio.VoiceCount);
        Assert.True(music.IsPlaying);
        // The level of 0.001 keeps the sum in the range where the mixer adds without bending, so
        // the output tells how many voices sound.
        Assert.Equal(AudioMixer.MaxVoices * 0.001f, sink.Left(100), 4);
    }

    [Fact]
    public void Spatial_source_fades_with_distance_and_pans_to_its_side()
    {
        var sink = new MemoryAudioSink();
        using var host = Host(sink);
        host.World.CreateObject("ears").AddComponent<AudioListener>();
        var near = Source(host, "near");
        near.Spatial = true;
        near.Transform.Position = new System.Numerics.Vector3(2, 0, 0);
        near.MinDistance = 1;
        near.PlayOneShot(Level(0.5f, 4410));
        host.RunFrames(1);
        // At x = 2 the source is fully to the right, so the left is silent. Twice MinDistance
        // halves the level, from 0.5 to 0.25.
        Assert.Equal(0f, sink.Left(100), 5);
        Assert.Equal(0.25f, sink.Right(100), 5);

        var far = Source(host, "far");
        far.Spatial = true;
        // Straight along z the source leans to neither side, so silence on the left comes from the
        // distance and not from panning.
        far.Transform.Position = new System.Numerics.Vector3(0, 0, 80);
        near.Stop();
        // Lets the stopped near source die away before the frame that is checked.
        host.RunFrames(1);
        far.PlayOneShot(Level(0.5f, 4410));
        host.RunFrames(1);
        Assert.Equal(0f, sink.Left(sink.Frames - 1));
    }
}
