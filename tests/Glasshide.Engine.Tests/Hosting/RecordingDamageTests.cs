/*
 * Records a sample run in memory, damages its bytes in known or random ways, and checks that
 * InputReplay refuses it with an InvalidDataException saying what is wrong. FrameAt walks the
 * format to find where a frame starts, Flip and Set make one exact change to a copy, and Mutate
 * makes random ones. Other tests read the undamaged sample back and play extreme time steps
 * through a world. The offsets used here follow the recording format, so a change of format must
 * be carried into FrameAt and the damage table.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Glasshide.Engine.Input;
using Glasshide.Engine.Tests.Core;
using Glasshide.Engine.Tests.Physics;

namespace Glasshide.Engine.Tests.Hosting;

/// <summary>Damaged, cut-short and foreign recordings are refused with what is wrong; odd steps in a good one are clamped.</summary>
public class RecordingDamageTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Compared with the header read back from the bytes, which is another instance, so the
    /// comparison must go by value.
    /// </summary>
    private static readonly RecordingHeader Header = new("walk", 9, "test");

    /// <summary>A real recording: 120 frames with keys, a finger and a gamepad axis.</summary>
    private static byte[] Sample()
    {
        var stream = new MemoryStream();
        // The recorder has to be disposed before the bytes are taken, because closing it completes
        // the recording with its end mark.
        using (var recorder = new InputRecorder(stream, Header))
        {
            var f = new InputFrame();
            for (int i = 0; i < 120; i++)
            {
                // One frame object serves the whole loop, so it is cleared first; otherwise
                // touches from one frame would carry over into the next.
                f.Clear();
                f.RealDelta = 1.0 / 60.0;
                f.WindowWidth = 1280;
                f.WindowHeight = 720;
                // Held for the first 3 of every 20 frames: 0, 1, 2, then 20, 21, 22 and so on.
                f.SetKey(Key.Space, i % 20 < 3);
                f.Pointer = new Vector2(i, 2 * i);
                // True for 51 to 69, which makes the 19 touched frames counted when the sample is
                // read back.
                if (i is > 50 and < 70) f.AddTouch(0, new Vector2(100 + i, 200));
                f.PadAxes[(int)GamepadAxis.LeftX] = i / 120f;
                recorder.Write(f);
            }
        }
        return stream.ToArray();
    }

    /// <summary>Where frame <paramref name="number"/> (from 1) starts.</summary>
    private static int FrameAt(byte[] data, int number)
    {
        // Skips 16 bytes, two 2-byte fields (the version at 16, the header length at 18), the
        // header and 4 bytes after it. A header of 30 bytes puts frame 1 at 16 + 4 + 30 + 4 = 54.
        int at = 16 + 4 + BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(18)) + 4;
        // Frames differ in size, so each has to be stepped over by its own length: 1 byte of kind,
        // 2 of length, the body, then 4 more. A 40-byte body moves 54 to 101.
        for (int i = 1; i < number; i++) at += 3 + BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 1)) + 4;
        return at;
    }

    private static string Refusal(byte[] data)
    {
        // The exception must come from the constructor, since no frame is read here. Damage deep
        // in the file is therefore found before a replay starts, not in the middle of a run.
        var e = Assert.Throws<InvalidDataException>(() => new InputReplay(new MemoryStream(data), "run.rec").Dispose());
        return e.Message;
    }

    /// <summary>
    /// Rows name a damage instead of holding bytes, because the offsets depend on the sample. A new
    /// row needs a matching arm in the switch below, or the test throws an ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "not an input recording" },
        { "text", "not an input recording" },
        { "old version", "version 1" },
        { "cut in the header", "cut short inside its header" },
        { "flipped header bit", "header is damaged" },
        { "huge header length", "header is damaged (too long)" },
        { "flipped frame bit", "frame 10 is damaged (its checksum" },
        { "overlong frame length", "frame 1 is damaged (it claims 65535 bytes)" },
        { "cut inside a frame", "cut short inside frame 50" },
        { "cut between frames", "cut short after frame 119 (it has no end mark" },
        { "unknown record", "frame 30 is damaged (unknown record)" },
        { "end mark counts wrong", "end mark is damaged" },
        { "bytes after the end", "bytes after the recording's end mark" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_recording_is_refused_with_what_is_wrong(string damage, string expected)
    {
        var data = Sample();
        // Each arm aims at one check. Cutting at 24 leaves 4 bytes of the header, which starts at
        // 20, and flipping byte 22 lands inside it. Within a frame, +1 is the length, so two 0xFF
        // bytes claim 65535, and +5 is the third byte of the body. Cutting where frame 120 starts
        // leaves 119 whole frames, so only the missing end mark gives it away.
        byte[] bad = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "hello, this is not a recording"u8.ToArray(),
            "old version" => Set(data, 16, 1),
            "cut in the header" => data[..24],
            "flipped header bit" => Flip(data, 22),
            "huge header length" => Set(data, 18, 0xFF, 0xFF),
            "flipped frame bit" => Flip(data, FrameAt(data, 10) + 5),
            "overlong frame length" => Set(data, FrameAt(data, 1) + 1, 0xFF, 0xFF),
            "cut inside a frame" => data[..(FrameAt(data, 50) + 9)],
            "cut between frames" => data[..FrameAt(data, 120)],
            "unknown record" => Set(data, FrameAt(data, 30), (byte)'X'),
            "end mark counts wrong" => Set(data, data.Length - 12, 7),
            "bytes after the end" => data.Concat(new byte[] { 1, 2, 3 }).ToArray(),
            _ => throw new ArgumentException(damage),
        };
        Assert.Contains(expected, Refusal(bad));
    }

    [Fact]
    public void A_good_recording_reads_back_frame_for_frame()
    {
        using var replay = new InputReplay(new MemoryStream(Sample()), "run.rec");
        Assert.Equal(Header, replay.Header);
        Assert.Equal(120, replay.FrameCount);
        var f = new InputFrame();
        int frames = 0, touched = 0;
        while (replay.TryRead(f))
        {
            frames++;
            if (f.TouchCount == 1) touched++;
        }
        Assert.Equal(120, frames);
        Assert.Equal(19, touched);
        // The frame still holds the last values after TryRead returns false. Frame 119 has 119 %
        // 20 = 19, so the key must be up.
        Assert.True(f.IsKeyHeld(Key.Space) == (119 % 20 < 3));
        Assert.Equal(119 / 120f, f.PadAxes[(int)GamepadAxis.LeftX]);
    }

    [Fact]
    public void Seeded_byte_mutations_are_refused_or_read_but_never_throw_anything_else()
    {
        const int rounds = 20000;
        var original = Sample();
        // A fixed seed gives the same mutants on each run with the same generator, so a failure
        // can be repeated.
        var random = new Random(20251225);
        var frame = new InputFrame();
        var clock = Stopwatch.StartNew();
        long slowest = 0, mostBytes = 0;
        int refused = 0;
        for (int round = 0; round < rounds; round++)
        {
            var data = Mutate(original, random);
            // Measured after the mutation is made, so the time and bytes are those of opening and
            // reading, not of building the damaged copy.
            long start = clock.ElapsedTicks, before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                using var replay = new InputReplay(new MemoryStream(data), "mutant.rec");
                // Reads to the end, because a mutant that passes the constructor could still fail
                // in a later frame.
                while (replay.TryRead(frame)) { }
            }
            catch (InvalidDataException)
            {
                refused++;
            }
            slowest = Math.Max(slowest, clock.ElapsedTicks - start);
            mostBytes = Math.Max(mostBytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        output.WriteLine($"{rounds} mutants in {clock.ElapsedMilliseconds} ms: {refused} refused, slowest {slowest * 1000.0 / Stopwatch.Frequency:0.00} ms, most allocated {mostBytes} bytes");
        // Nearly every mutation touches a checked block; the few that survive changed nothing that matters.
        Assert.InRange(refused, rounds * 9 / 10, rounds);
        // Half the stopwatch frequency is half a second, the limit for a single recording.
        Assert.True(slowest < Stopwatch.Frequency / 2, $"one recording took {slowest * 1000 / Stopwatch.Frequency} ms");
        // Caps memory at 256 KiB for each mutant, so a damaged length can't lead to a huge
        // allocation.
        Assert.True(mostBytes < 256 * 1024, $"one recording took {mostBytes} bytes");
    }

    private static byte[] Mutate(byte[] data, Random random)
    {
        var list = data.ToList();
        // Gives 1 to 4 edits, as Next(4) returns 0 to 3.
        int edits = 1 + random.Next(4);
        // A cut at position 0 empties the list, and a further edit would then index into nothing,
        // so the loop stops.
        for (int e = 0; e < edits && list.Count > 0; e++)
        {
            int at = random.Next(list.Count);
            switch (random.Next(5))
            {
                case 0: list[at] ^= (byte)(1 << random.Next(8)); break;
                // May draw the value already there, which leaves the data unchanged; this is one
                // way a mutant can still be read.
                case 1: list[at] = (byte)random.Next(256); break;
                case 2: list.Insert(at, (byte)random.Next(256)); break;
                case 3: list.RemoveAt(at); break;
                default: list.RemoveRange(at, list.Count - at); break;
            }
        }
        return list.ToArray();
    }

    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        // XOR with a set bit always changes the byte, so the damage is never empty.
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] Set(byte[] data, int at, params byte[] values)
    {
        // Works on a copy, and writes several values to consecutive bytes from the given position.
        var copy = (byte[])data.Clone();
        values.CopyTo(copy, at);
        return copy;
    }

    [Fact]
    public void Endless_or_backward_steps_in_a_recording_are_clamped_like_live_ones()
    {
        var stream = new MemoryStream();
        using (var recorder = new InputRecorder(stream, Header))
        {
            var f = new InputFrame();
            // The odd steps stand between plain ones, so the last two show that the clock
            // recovers; an infinity let into the smoothed step or the totals would still be there
            // at the end.
            foreach (var step in new[] { 1.0 / 60, 1e300, double.PositiveInfinity, -5.0, 1.0 / 60, 1.0 / 60 })
            {
                f.RealDelta = step;
                recorder.Write(f);
            }
        }
        using var t = TestWorlds.Create();
        var counter = t.World.CreateObject("C").AddComponent<PhysicsCounter>();
        var ball = Scene.Ball(t.World, "Ball", new Vector3(0, 10, 0), 0.5f);
        Scene.Body(ball);
        using var replay = new InputReplay(new MemoryStream(stream.ToArray()), "steps.rec");
        t.Host.UseReplay(replay);
        t.Host.RunFrames(10);
        var clock = t.World.Clock;
        // Ten frames are asked for, but the run ends with the six recorded ones.
        Assert.Equal(6, t.Host.Frames);
        Assert.True(float.IsFinite(clock.SmoothDelta) && clock.SmoothDelta > 0, $"smoothed step {clock.SmoothDelta}");
        Assert.True(double.IsFinite(clock.RealTime) && double.IsFinite(clock.GameTime));
        Assert.InRange(clock.Delta, 0f, 1f / 3f);
        // Three plain frames, two capped at a third of a second, one of none; the ball still falls through finite places.
        Assert.Equal(3.0 / 60 + 2.0 / 3, clock.GameTime, 4);
        Assert.True(counter.Steps > 30);
        Assert.True(float.IsFinite(ball.Transform.Position.Y) && ball.Transform.Position.Y < 10f);
    }
}
