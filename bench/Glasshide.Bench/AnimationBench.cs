/*
 * Builds two headless worlds from one recipe, where only the first gets controllers and step
 * counters, and compares their cost. Run warms both up, times bare calls to Advance on the
 * animated world, then has FrameTime time whole frames of each. Build shares its clips among all
 * controllers of a world, and every looping clip names StepCounter.Step in two events, so the last
 * line printed shows whether events still reach behaviours while the timings are taken.
 */
using System.Diagnostics;
using System.Numerics;
using Glasshide.Engine.Animation;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Bench;

/// <summary>Counts the animation events that reach it.</summary>
public sealed class StepCounter : Behaviour
{
    /// <summary>
    /// Nothing here resets this, so the total Run prints covers the warm-up and untimed steps as
    /// well as the measured ones.
    /// </summary>
    public int Steps;

    public void Step() => Steps++;
}

/// <summary>
/// Animation sampling in steady state: N controllers, each with a looping three-track clip with events on three
/// children, and a blend state and an override layer on every other one. Prints the time and the bytes allocated
/// per animation step, and the whole frame's time beside that of the same scene without controllers.
/// </summary>
internal static class AnimationBench
{
    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 100.
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 100;
        const int warmup = 600, frames = 3000;

        using var animated = Build(count, withControllers: true);
        using var still = Build(count, withControllers: false);
        animated.RunFrames(warmup);
        still.RunFrames(warmup);

        // Let the runtime settle on its optimised code before anything is timed.
        var animation = animated.World.Animation;
        for (int i = 0; i < frames; i++) animation.Advance(1f / 60f);
        FrameTime(animated, frames);
        FrameTime(still, frames);

        var watch = new Stopwatch();
        // The stopwatch is created before this reading, so its own allocation stays out of the
        // count, which covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < frames; i++) animation.Advance(1f / 60f);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double stepMs = watch.Elapsed.TotalMilliseconds / frames;

        var (withMs, frameBytes) = FrameTime(animated, frames);
        var (withoutMs, _) = FrameTime(still, frames);

        int steps = 0;
        var counters = new List<StepCounter>();
        animated.World.FindAll(counters);
        foreach (var c in counters) steps += c.Steps;

        Console.WriteLine($"animation: {count} controllers ({animation.LiveCount} live), {frames} steps");
        Console.WriteLine($"animation: step {stepMs * 1000:0.0} us, {(double)bytes / frames:0.##} B allocated per step");
        Console.WriteLine($"animation: whole frame {withMs * 1000:0.0} us with controllers ({frameBytes:0.##} B per frame), {withoutMs * 1000:0.0} us without (ratio {withMs / withoutMs:0.00})");
        Console.WriteLine($"animation: {steps} event calls reached behaviours");
        // The exit code judges the animation step's allocations alone: one byte over all 3000
        // steps gives 1, while slow times or bytes allocated by whole frames change nothing.
        return bytes == 0 ? 0 : 1;
    }

    private static (double Ms, double Bytes) FrameTime(HeadlessHost host, int frames)
    {
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.RunFrames(frames);
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds / frames, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    private static HeadlessHost Build(int count, bool withControllers)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var walk = Clip(1f, 0.4f);
        var run = Clip(0.6f, 0.8f);
        var aim = new AnimationClip(1f);
        aim.AddTrack("Arm", TrackProperty.Rotation).AddKey(0f, new Vector3(-20, 0, 0));
        for (int i = 0; i < count; i++)
        {
            var o = world.CreateObject("Animal " + i);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            // These names must match the track names used by Clip and by the aim clip. Both worlds
            // get the children, so the two frame times differ by the controllers and counters, not
            // by the number of objects.
            foreach (var child in new[] { "Body", "Arm", "Head" }) world.CreateObject(child, o.Transform);
            if (!withControllers) continue;
            o.AddComponent<StepCounter>();
            var c = o.AddComponent<AnimationController>();
            c.AddState("Walk", walk);
            c.DefaultState = "Walk";
            // Odd indices only: a count of 1 has no blend or layer at all, and a count of 100 has
            // 50 of each.
            if (i % 2 == 1)
            {
                c.States.Add(new AnimationState
                {
                    Name = "Move",
                    BlendParameter = "speed",
                    Motions = { new BlendMotion { Threshold = 0f, Clip = walk }, new BlendMotion { Threshold = 1f, Clip = run } },
                });
                c.AddState("Aim", aim, layer: 1);
                c.Layers.Add(new AnimationLayer { Name = "Base" });
                c.Layers.Add(new AnimationLayer { Name = "Aim", Weight = 0.5f, DefaultState = "Aim" });
                c.DefaultState = "Move";
                // This lies strictly between the thresholds 0 and 1, so the blend falls between
                // walk and run rather than on either one.
                c.SetFloat("speed", 0.3f);
            }
        }
        return host;
    }

    private static AnimationClip Clip(float length, float lift)
    {
        var clip = new AnimationClip(length, loop: true);
        // Body and Arm end on the value they start with, so the loop closes without a jump. For
        // the 0.6 second clip the middle key falls at 0.3.
        clip.AddTrack("Body", TrackProperty.Position, Interpolation.Smooth)
            .AddKey(0f, Vector3.Zero).AddKey(length / 2, new Vector3(0, lift, 0)).AddKey(length, Vector3.Zero);
        clip.AddTrack("Arm", TrackProperty.Rotation)
            .AddKey(0f, new Vector3(30, 0, 0)).AddKey(length / 2, new Vector3(-30, 0, 0)).AddKey(length, new Vector3(30, 0, 0));
        clip.AddTrack("Head", TrackProperty.Scale, Interpolation.Step)
            .AddKey(0f, Vector3.One).AddKey(length / 2, new Vector3(1.1f, 1.1f, 1.1f));
        clip.AddEvent(0f, nameof(StepCounter.Step));
        clip.AddEvent(length / 2, nameof(StepCounter.Step));
        return clip;
    }
}
