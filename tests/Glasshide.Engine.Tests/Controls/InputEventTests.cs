/*
 * Checks how a queue of key changes is spread over frames. Changes are added with the pointer
 * position at which they happened, and each Fill moves as many as fit into an input frame, giving
 * true once none are left waiting. A key's press and release therefore land in separate frames,
 * while a chord is listed apart from the held keys. The last test goes through the host's own taps
 * instead, to check the volume keys.
 */
using System.Numerics;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Tests.Controls;

/// <summary>
/// Device changes reported between two frames, through the event queue into the world's input: every press and
/// release is seen, in order, and a modifier chord stays out of the game's keys.
/// </summary>
public class InputEventTests
{
    /// <summary>What the world saw of one key in each frame: held (H), pressed (D), released (U), or "-".</summary>
    private static List<string> Frames(IEnumerable<(Key Key, bool Down)> changes, Key watched, int frames, InputEventQueue? queue = null)
    {
        // All changes are queued before the first frame runs, as if they had arrived in one gap
        // between frames.
        queue ??= new InputEventQueue();
        foreach (var (k, d) in changes) queue.Add(k, d, Vector2.Zero);
        using var t = TestWorlds.Create();
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Fill has to come before RunFrame, since the world reads the state that Fill leaves
            // in the host's input.
            queue.Fill(t.Host.Input, out _);
            t.Host.RunFrame();
            var input = t.World.Input;
            var s = (input.GetKey(watched) ? "H" : "") + (input.GetKeyDown(watched) ? "D" : "") + (input.GetKeyUp(watched) ? "U" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        return seen;
    }

    private static (Key, bool) Down(Key k) => (k, true);

    private static (Key, bool) Up(Key k) => (k, false);

    /// <summary>
    /// The expected text has one mark for each of four frames. A tap reads "HD U - -": held and
    /// newly pressed, then released and no longer held, then two idle frames.
    /// </summary>
    public static TheoryData<string, (Key, bool)[], Key, string> Cases => new()
    {
        { "a tap between two frames is one press and one release", new[] { Down(Key.Space), Up(Key.Space) }, Key.Space, "HD U - -" },
        { "two quick clicks are two", new[] { Down(Key.Mouse0), Up(Key.Mouse0), Down(Key.Mouse0), Up(Key.Mouse0) }, Key.Mouse0, "HD U HD U" },
        { "a press that stays down stays held", new[] { Down(Key.W) }, Key.W, "HD H H H" },
        { "a key let go and pressed again between frames is released, then pressed", new[] { Down(Key.Escape), Up(Key.Escape), Down(Key.Escape) }, Key.Escape, "HD U HD H" },
        { "a release of a key that is up changes nothing", new[] { Up(Key.Tab) }, Key.Tab, "- - - -" },
        { "Alt+Enter never presses Enter", new[] { Down(Key.LeftAlt), Down(Key.Return), Up(Key.Return), Up(Key.LeftAlt) }, Key.Return, "- - - -" },
        { "Ctrl+Q never presses Q", new[] { Down(Key.RightControl), Down(Key.Q), Up(Key.RightControl), Up(Key.Q) }, Key.Q, "- - - -" },
        { "Shift makes no chord", new[] { Down(Key.LeftShift), Down(Key.Tab), Up(Key.Tab), Up(Key.LeftShift) }, Key.Tab, "HD U - -" },
        { "a click with Control held is still a click", new[] { Down(Key.LeftControl), Down(Key.Mouse0), Up(Key.Mouse0) }, Key.Mouse0, "HD U - -" },
        { "Enter let go before Alt goes down is a plain press", new[] { Down(Key.Return), Up(Key.Return), Down(Key.LeftAlt) }, Key.Return, "HD U - -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changes_between_frames_reach_the_frames_one_at_a_time(string why, (Key, bool)[] changes, Key watched, string expected)
    {
        // The message runs the frames again. That is harmless, because each call without a queue
        // makes a new queue and a new world.
        Assert.True(expected == string.Join(' ', Frames(changes, watched, 4)), why + ": " + string.Join(' ', Frames(changes, watched, 4)));
    }

    [Fact]
    public void A_chord_is_reported_once_with_its_modifiers_and_the_order_between_keys_is_kept()
    {
        var q = new InputEventQueue();
        var frame = new InputFrame();
        q.Add(Key.Return, true, new Vector2(10, 10));
        q.Add(Key.Return, false, new Vector2(10, 10));
        q.Add(Key.LeftAlt, true, new Vector2(20, 20));
        q.Add(Key.Return, true, new Vector2(30, 30));
        // Return, then Alt+Return: the plain press comes first, alone, and its frame's pointer is where it happened.
        Assert.False(q.Fill(frame, out var at));
        // False means changes are still waiting: the release of Return cannot share a frame with
        // its press, and the Alt and second Return behind it must wait to keep their order.
        Assert.Equal(new Vector2(10, 10), at);
        Assert.True(frame.IsKeyHeld(Key.Return));
        Assert.False(frame.IsKeyHeld(Key.LeftAlt));
        Assert.Empty(q.Chords);
        // A chord shows in no held key, so it fits in the frame that lets Return go.
        Assert.True(q.Fill(frame, out _));
        Assert.False(frame.IsKeyHeld(Key.Return));
        Assert.True(frame.IsKeyHeld(Key.LeftAlt));
        Assert.Equal(new[] { new KeyChord(KeyModifiers.Alt, Key.Return) }, q.Chords);
        q.Add(Key.LeftAlt, false, Vector2.Zero);
        Assert.True(q.Fill(frame, out _));
        // The list of chords covers only the latest Fill, so a caller has to read it before
        // filling again.
        Assert.Empty(q.Chords);
        // Return was never released after the chord, yet letting go of Alt must not turn it into a
        // held key.
        Assert.False(frame.IsKeyHeld(Key.Return));
    }

    [Fact]
    public void A_flood_of_changes_is_taken_in_one_frame_and_leaves_no_key_stuck()
    {
        var q = new InputEventQueue();
        var frame = new InputFrame();
        // Even steps press and odd steps release, so the last one, 299, leaves Space up. Spread
        // out at one change a frame, this would lag hundreds of frames behind the player.
        for (int i = 0; i < 300; i++) q.Add(Key.Space, i % 2 == 0, Vector2.Zero);
        q.Add(Key.A, true, Vector2.Zero);
        // A backlog this long is taken whole: single presses are lost, but the final state of each
        // key is right.
        Assert.True(q.Fill(frame, out _));
        Assert.Equal(0, q.Waiting);
        Assert.False(frame.IsKeyHeld(Key.Space));
        Assert.True(frame.IsKeyHeld(Key.A));
    }

    [Fact]
    public void The_volume_keys_work_without_a_window_and_in_replays()
    {
        using var t = TestWorlds.Create();
        var audio = t.World.Audio;
        float start = audio.MasterVolume;
        t.Host.Tap(Key.Minus);
        // Two frames cover the press and the release, so the next tap counts as a new press.
        t.Host.RunFrames(2);
        Assert.Equal(start - 0.1f, audio.MasterVolume, 4);
        t.Host.Tap(Key.KeypadPlus);
        t.Host.RunFrames(2);
        t.Host.Tap(Key.Equals);
        t.Host.RunFrames(2);
        // One step down and two up end 0.1 above the start, capped at full volume. From 1 the
        // steps go 0.9, 1, 1.
        Assert.Equal(Math.Min(1f, start + 0.1f), audio.MasterVolume, 4);
        t.Host.Hold(Key.M);
        t.Host.RunFrames(5);
        Assert.True(audio.Muted);
        t.Host.Release(Key.M);
        // The release needs a frame of its own, or the following tap would look like the same
        // press continuing.
        t.Host.RunFrame();
        t.Host.Tap(Key.M);
        t.Host.RunFrames(2);
        Assert.False(audio.Muted);
    }
}
