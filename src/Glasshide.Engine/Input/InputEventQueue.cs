using System.Numerics;

namespace Glasshide.Engine.Input;

/// <summary>The modifier keys held with a chord.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}

/// <summary>A key that went down while Control, Alt or Super was held (Alt+Enter, Ctrl+Q).</summary>
public readonly record struct KeyChord(KeyModifiers Modifiers, Key Key);

/// <summary>
/// Turns a device's stream of key and mouse-button changes into frames that lose none of them. A frame takes
/// the changes in the order they happened until one would change a key that already changed in this frame;
/// that one and the rest wait for the next frame. So a key pressed and released between two frames is held
/// for exactly one frame, its press and its release each seen by the frame-to-frame queries and by anything
/// that reads the held state; two quick clicks are two, and the order between keys is kept.
/// </summary>
/// <remarks>
/// A key that goes down while Control, Alt or Super is held is a chord: it stays out of the frames until it is
/// released, so Alt+Enter never presses what Enter presses, and the host reads it from <see cref="Chords"/>.
/// Shift makes no chord (Shift+Tab is a key of the game). Mouse buttons are never part of a chord.
/// </remarks>
public sealed class InputEventQueue
{
    // Past this many waiting changes (a flood, or a frame that stalled for long) the next frame takes them all:
    // single taps inside the flood may merge, but no key is left stuck and the wait never grows.
    private const int MostWaiting = 128;

    private readonly List<Change> waiting = new();
    private readonly ulong[] held = new ulong[8];
    private readonly ulong[] hidden = new ulong[8];
    private readonly ulong[] changed = new ulong[8];
    private readonly List<KeyChord> chords = new();

    /// <summary>Chords that went down in the frame filled last.</summary>
    public IReadOnlyList<KeyChord> Chords => chords;

    /// <summary>Changes that wait for a later frame.</summary>
    public int Waiting => waiting.Count;

    /// <summary>
    /// Adds one change as the device reported it; <paramref name="pointer"/> is where the pointer was at that
    /// moment (logical pixels, bottom-left origin). Keys outside the engine's range are ignored.
    /// </summary>
    public void Add(Key key, bool down, Vector2 pointer)
    {
        int k = (int)key;
        if (k <= 0 || k >= 512) return;
        waiting.Add(new Change(key, down, pointer));
    }

    /// <summary>Whether <paramref name="key"/> is down once every waiting change has been applied.</summary>
    public bool WillBeHeld(Key key)
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            if (waiting[i].Key == key) return waiting[i].Down;
        }
        return Test(held, key);
    }

    /// <summary>
    /// Applies the changes this frame can take and writes the held keys and mouse buttons into
    /// <paramref name="frame"/> (its other key states are replaced). Returns false with
    /// <paramref name="pointer"/> set when some changes wait: the frame's pointer is then where it was at the
    /// last change taken, not where the device has it now.
    /// </summary>
    public bool Fill(InputFrame frame, out Vector2 pointer)
    {
        chords.Clear();
        Array.Clear(changed);
        pointer = default;
        bool takeAll = waiting.Count > MostWaiting;
        int taken = 0;
        for (; taken < waiting.Count; taken++)
        {
            var c = waiting[taken];
            if (Test(held, c.Key) == c.Down) continue;
            if (c.Down && !IsModifier(c.Key) && !IsMouseButton(c.Key) && ChordModifiers() is var mods && mods != KeyModifiers.None)
            {
                // A chord never shows in the held keys, so it fits in any frame.
                Set(held, c.Key, true);
                Set(hidden, c.Key, true);
                chords.Add(new KeyChord(mods, c.Key));
                pointer = c.Pointer;
                continue;
            }
            if (!c.Down && Test(hidden, c.Key))
            {
                // The end of a chord: the key never showed, so its release does not either.
                Set(held, c.Key, false);
                Set(hidden, c.Key, false);
                pointer = c.Pointer;
                continue;
            }
            if (Test(changed, c.Key) && !takeAll) break;
            Set(held, c.Key, c.Down);
            Set(changed, c.Key, true);
            pointer = c.Pointer;
        }
        bool all = taken >= waiting.Count;
        waiting.RemoveRange(0, taken);

        var bits = frame.KeyBits;
        for (int i = 0; i < bits.Length; i++) bits[i] = held[i] & ~hidden[i];
        return all;
    }

    /// <summary>Forgets every held key and waiting change (the device lost track, for example when its window closed).</summary>
    public void Clear()
    {
        waiting.Clear();
        Array.Clear(held);
        Array.Clear(hidden);
        chords.Clear();
    }

    private KeyModifiers ChordModifiers()
    {
        var m = KeyModifiers.None;
        if (Test(held, Key.LeftControl) || Test(held, Key.RightControl)) m |= KeyModifiers.Control;
        if (Test(held, Key.LeftAlt) || Test(held, Key.RightAlt)) m |= KeyModifiers.Alt;
        if (Test(held, Key.LeftSuper) || Test(held, Key.RightSuper)) m |= KeyModifiers.Super;
        if (m != KeyModifiers.None && (Test(held, Key.LeftShift) || Test(held, Key.RightShift))) m |= KeyModifiers.Shift;
        return m;
    }

    private static bool IsModifier(Key k) => k is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl
        or Key.LeftAlt or Key.RightAlt or Key.LeftSuper or Key.RightSuper;

    private static bool IsMouseButton(Key k) => k is Key.Mouse0 or Key.Mouse1 or Key.Mouse2;

    private static bool Test(ulong[] bits, Key key)
    {
        int k = (int)key;
        return (bits[k >> 6] & (1UL << (k & 63))) != 0;
    }

    private static void Set(ulong[] bits, Key key, bool on)
    {
        int k = (int)key;
        if (on) bits[k >> 6] |= 1UL << (k & 63);
        else bits[k >> 6] &= ~(1UL << (k & 63));
    }

    private readonly record struct Change(Key Key, bool Down, Vector2 Pointer);
}
