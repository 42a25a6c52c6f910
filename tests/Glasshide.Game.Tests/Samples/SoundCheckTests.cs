/*
 * Plays the soundcheck scene into a sink that keeps measurements instead of sound, then compares
 * the clip count, the amount of audio and its loudness.
 */
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class SoundCheckTests
{
    private sealed class PeakSink : IAudioSink
    {
        public float Peak;
        public long Frames;

        public int SampleRate => 44100;

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            foreach (var s in interleavedStereo) Peak = Math.Max(Peak, Math.Abs(s));
            // Left and right samples alternate, so two floats make one frame.
            Frames += interleavedStereo.Length / 2;
        }

        public void Dispose() { }
    }

    [Fact]
    public void Plays_every_clip_of_the_scene_within_ten_seconds()
    {
        var sink = new PeakSink();
        using var host = new HeadlessHost(new WorldOptions { AudioSink = sink, Seed = 1, ComponentAssemblies = new[] { GameAssembly.Instance } });
        Assert.True(host.LoadScene("soundcheck"));
        var check = host.World.FindFirst<SoundCheck>()!;
        Assert.Equal(13, check.clips.Length);

        host.RunFrames(600);

        Assert.Equal(check.clips.Length, check.Played);
        Assert.True(check.Finished);
        // Ten seconds at 44100 frames a second, or 735 for each of the 600 host frames.
        Assert.Equal(441000, sink.Frames);
        // The lower bound rules out silence or near silence, the upper one samples beyond full
        // scale.
        Assert.InRange(sink.Peak, 0.3f, 1f);
        Assert.Equal(0, host.World.Log.ErrorCount);
    }
}
