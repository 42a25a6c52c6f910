using System.Diagnostics;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Bench;

/// <summary>
/// The mixer's cost: time to mix one second of 16 voices (target under 2 ms), against one voice in the same run,
/// and bytes allocated per frame once playing (target 0), for the mixer alone and for whole headless frames.
/// </summary>
public static class AudioMixBench
{
    private const int Voices = 16;
    private const int FramesPerSecond = 60;
    private const int Rounds = 200;

    public static int Run()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var mono = world.Audio.LoadClip("engine");
        var stereo = world.Audio.LoadClip("ambience");
        var sources = new List<AudioSource>();
        for (int i = 0; i < Voices; i++)
        {
            var s = world.CreateObject($"voice {i}").AddComponent<AudioSource>();
            s.Clip = i % 2 == 0 ? mono : stereo;
            s.Loop = true;
            // Mixed pitches take the interpolating path, as a kart's engine does.
            s.Pitch = 0.75f + 0.05f * i;
            s.Volume = 0.05f;
            sources.Add(s);
        }

        double one = MixSecond(host, sources, 1);
        double sixteen = MixSecond(host, sources, Voices);

        foreach (var s in sources) s.Play();
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) world.Audio.EndFrame(1.0 / FramesPerSecond);
        double mixerBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        double frameBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Console.WriteLine($"audio: mix one second, {Voices} voices: {sixteen:0.000} ms (target < 2 ms)");
        Console.WriteLine($"audio: mix one second, 1 voice: {one:0.000} ms; {Voices} voices cost {sixteen / one:0.0}x one voice");
        Console.WriteLine($"audio: bytes per frame, mixer: {mixerBytes:0.#} (target 0); whole headless frame with {Voices} voices: {frameBytes:0.#}");
        bool met = sixteen < 2.0 && mixerBytes == 0;
        Console.WriteLine(met ? "audio: targets met" : "audio: TARGET MISSED");
        return met ? 0 : 1;
    }

    /// <summary>Median milliseconds to mix one second (60 blocks of 1/60 s) with the first <paramref name="count"/> sources playing.</summary>
    private static double MixSecond(HeadlessHost host, List<AudioSource> sources, int count)
    {
        var mixer = host.World.Audio;
        foreach (var s in sources) s.Stop();
        host.RunFrames(10);
        for (int i = 0; i < count; i++) sources[i].Play();
        var block = new float[735 * 2];
        var times = new double[Rounds];
        // Long enough for the runtime to finish optimising the mixing code before anything is timed.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) MixBlocks(mixer, block);
        for (int r = 0; r < Rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            MixBlocks(mixer, block);
            times[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Rounds / 2];
    }

    private static void MixBlocks(AudioMixer mixer, float[] block)
    {
        for (int f = 0; f < FramesPerSecond; f++) mixer.Mix(block, 735, 44100);
    }
}
