using System.Globalization;

namespace Glasshide.Engine.Input;

/// <summary>The actions a player may put on a key of their choice.</summary>
public enum InputAction
{
    TurnLeft,
    TurnRight,
    Fire,
    Reload,
    Pause,
}

/// <summary>
/// Which keyboard key does each <see cref="InputAction"/>: one key per action, never one key for two. Rebinding a
/// key that another action holds swaps the two, so no action is ever left without a key. Keys that the program
/// keeps for itself (Escape, Tab, Return, the arrows, the volume and window keys, modifiers and mouse buttons)
/// cannot be bound.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>How many actions there are.</summary>
    public const int Count = 5;

    private static readonly Key[] Defaults = { Key.A, Key.D, Key.Space, Key.R, Key.P };

    private readonly Key[] keys = (Key[])Defaults.Clone();

    /// <summary>Rises at every change, so a reader can tell a change without comparing.</summary>
    public int Version { get; private set; }

    /// <summary>The key of <paramref name="action"/>.</summary>
    public Key this[InputAction action] => keys[(int)action];

    /// <summary>The default key of <paramref name="action"/>.</summary>
    public static Key DefaultKey(InputAction action) => Defaults[(int)action];

    /// <summary>The action bound to <paramref name="key"/>, if any.</summary>
    public InputAction? ActionOf(Key key)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key) return (InputAction)i;
        }
        return null;
    }

    /// <summary>True for a key the program keeps for itself, with the reason in words.</summary>
    public static bool IsReserved(Key key, out string why)
    {
        why = key switch
        {
            Key.None => "it is no key",
            Key.Escape => "Esc pauses and goes back",
            Key.Tab or Key.Return or Key.KeypadEnter or Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow =>
                "it moves between buttons",
            Key.M or Key.Minus or Key.Equals or Key.KeypadMinus or Key.KeypadPlus or Key.VolumeUp or Key.VolumeDown or Key.VolumeMute =>
                "it sets the volume",
            Key.F11 => "it toggles fullscreen",
            Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt
                or Key.LeftSuper or Key.RightSuper => "it is a modifier",
            Key.W or Key.S => "it tilts the aim",
            >= Key.Mouse0 and <= Key.Mouse2 => "it is a mouse button",
            _ => "",
        };
        return why.Length > 0 || !Enum.IsDefined(key);
    }

    /// <summary>
    /// Puts <paramref name="action"/> on <paramref name="key"/>. The action that held the key takes the old key
    /// of <paramref name="action"/> (returned as <paramref name="swapped"/>). False for a reserved key.
    /// </summary>
    public bool Bind(InputAction action, Key key, out InputAction? swapped)
    {
        swapped = null;
        if (!IsAction(action) || IsReserved(key, out _)) return false;
        var old = keys[(int)action];
        if (old == key) return true;
        var holder = ActionOf(key);
        if (holder is { } h)
        {
            keys[(int)h] = old;
            swapped = h;
        }
        keys[(int)action] = key;
        Version++;
        return true;
    }

    /// <summary>Every action back on its default key.</summary>
    public void RestoreDefaults()
    {
        if (keys.AsSpan().SequenceEqual(Defaults)) return;
        Defaults.CopyTo(keys, 0);
        Version++;
    }

    /// <summary>Takes every key of <paramref name="other"/>.</summary>
    public void CopyFrom(KeyBindings other)
    {
        if (keys.AsSpan().SequenceEqual(other.keys)) return;
        other.keys.CopyTo(keys, 0);
        Version++;
    }

    /// <summary>The bindings as one line: the key names in action order, comma separated ("A,D,Space,R,P").</summary>
    public override string ToString() => string.Join(",", keys);

    /// <summary>
    /// Reads a line written by <see cref="ToString"/>. A line that does not name one distinct, bindable key per
    /// action gives false and leaves the bindings as they are.
    /// </summary>
    public bool TryParse(string? text)
    {
        if (text == null) return false;
        var parts = text.Split(',');
        if (parts.Length != Count) return false;
        var read = new Key[Count];
        for (int i = 0; i < Count; i++)
        {
            if (!TryKey(parts[i], out read[i]) || IsReserved(read[i], out _)) return false;
            for (int j = 0; j < i; j++)
            {
                if (read[j] == read[i]) return false;
            }
        }
        if (read.AsSpan().SequenceEqual(keys)) return true;
        read.CopyTo(keys, 0);
        Version++;
        return true;
    }

    /// <summary>A key by its name ("Space", "R"); numbers are refused, so a stored value names a key in words.</summary>
    public static bool TryKey(string name, out Key key)
    {
        name = name.Trim();
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || !Enum.TryParse(name, ignoreCase: true, out key) || !Enum.IsDefined(key))
        {
            key = Key.None;
            return false;
        }
        return true;
    }

    /// <summary>The key's name as a player reads it on a key cap ("Space", "R", "F5", "Num 4").</summary>
    public static string DisplayName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + ((int)(key - Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
        Key.Backspace => "Backspace",
        Key.Space => "Space",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.BackQuote => "`",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.KeypadPeriod => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        _ => key.ToString(),
    };

    private static bool IsAction(InputAction action) => (uint)action < Count;
}
