using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Every key and mouse-button change as the window library reports it, in order. Raylib keeps only the state
/// at each frame, so a press and release between two frames (a quick click, a tap of a key, a touchpad's tap)
/// would vanish; this puts its own handlers in front of raylib's on the window (each passes the event on, so
/// raylib's state stays as it was) and keeps the changes for the next frame's input.
/// </summary>
/// <remarks>
/// The window library is linked inside the raylib library and does not export its functions; they are found
/// by name in that library's symbol table (<see cref="NativeSymbols"/>). Where they cannot be found (another
/// build, another system) <see cref="Installed"/> stays false and the input falls back to raylib's own queue of
/// pressed keys and to the state at each frame. The handlers run on the window thread, inside raylib's event
/// poll at the end of a frame.
/// </remarks>
internal static unsafe class GlfwEvents
{
    public const int KeyEvent = 0;
    public const int ButtonEvent = 1;

    private const int Capacity = 512;

    // The window library's own callback setters, which the event queue hooks.
    private static readonly string[] CallbackSetters = { "glfwSetKeyCallback", "glfwSetMouseButtonCallback" };
    private const int Release = 0;
    private const int Press = 1;

    private static readonly Change[] Buffer = new Change[Capacity];
    private static int count;
    private static bool overflowed;
    private static delegate* unmanaged<nint, int, int, int, int, void> raylibKey;
    private static delegate* unmanaged<nint, int, int, int, void> raylibButton;

    /// <summary>One change: a key (the window library's key code, which raylib's keys share) or a mouse button, with the pointer in window pixels.</summary>
    public readonly record struct Change(int Kind, int Code, bool Down, float X, float Y);

    /// <summary>True once the handlers are in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why the handlers could not be put in place, when they could not.</summary>
    public static string? Problem { get; private set; }

    /// <summary>On the window thread, after the window opened: puts the handlers in front of raylib's.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        var symbols = NativeSymbols.Of("raylib", typeof(RL).Assembly, "InitWindow", CallbackSetters, out var problem);
        if (symbols == null)
        {
            Problem = problem;
            return false;
        }
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0)
        {
            Problem = "the window has no handle";
            return false;
        }
        var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)symbols["glfwSetKeyCallback"];
        var setButton = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)symbols["glfwSetMouseButtonCallback"];
        raylibKey = setKey(window, &OnKey);
        raylibButton = setButton(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>The changes since the last call, oldest first; <paramref name="lost"/> tells that some did not fit.</summary>
    public static ReadOnlySpan<Change> Drain(out bool lost)
    {
        lost = overflowed;
        overflowed = false;
        int n = count;
        count = 0;
        return Buffer.AsSpan(0, n);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action == Press || action == Release) Add(KeyEvent, key, action == Press);
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Raylib's handler first: it moves its pointer state, which this change then carries.
        if (raylibButton != null) raylibButton(window, button, action, mods);
        if (action == Press || action == Release) Add(ButtonEvent, button, action == Press);
    }

    private static void Add(int kind, int code, bool down)
    {
        if (count >= Capacity)
        {
            overflowed = true;
            return;
        }
        var at = RL.GetMousePosition();
        Buffer[count++] = new Change(kind, code, down, at.X, at.Y);
    }
}

/// <summary>
/// Finds functions of a loaded native library by name in its ELF symbol table, for functions it holds but
/// does not export. The address of one exported function gives where the library was loaded.
/// </summary>
internal static class NativeSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The addresses of <paramref name="names"/> (and of <paramref name="exported"/>), or null with <paramref name="problem"/> set.</summary>
    public static Dictionary<string, nint>? Of(string library, System.Reflection.Assembly owner, string exported, string[] names, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "only the Linux build is searched";
            return null;
        }
        try
        {
            if (!NativeLibrary.TryLoad(library, owner, null, out var handle) || !NativeLibrary.TryGetExport(handle, exported, out var anchor))
            {
                problem = $"{library} is not loaded";
                return null;
            }
            var file = MappedFile(anchor);
            if (file == null)
            {
                problem = $"{library} is not mapped from a file";
                return null;
            }
            var wanted = names.Append(exported).ToArray();
            var values = ReadSymbols(file, wanted);
            foreach (var w in wanted)
            {
                if (!values.ContainsKey(w))
                {
                    problem = $"{Path.GetFileName(file)} has no symbol {w}";
                    return null;
                }
            }
            nint bias = anchor - (nint)values[exported];
            var result = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var w in wanted) result[w] = bias + (nint)values[w];
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or FormatException or OverflowException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The file the memory at <paramref name="address"/> is mapped from (Linux: /proc/self/maps).</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            int dash = parts[0].IndexOf('-');
            if (dash < 0) continue;
            ulong start = Convert.ToUInt64(parts[0][..dash], 16), end = Convert.ToUInt64(parts[0][(dash + 1)..], 16);
            if (a >= start && a < end) return parts[5].Trim();
        }
        return null;
    }

    private static Dictionary<string, ulong> ReadSymbols(string path, string[] wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1)
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
        long shoff = (long)BitConverter.ToUInt64(bytes, 0x28);
        int entry = BitConverter.ToUInt16(bytes, 0x3A), sections = BitConverter.ToUInt16(bytes, 0x3C);
        for (int i = 0; i < sections; i++)
        {
            long s = shoff + (long)i * entry;
            if (BitConverter.ToUInt32(bytes, (int)s + 4) != SymbolTable) continue;
            long offset = (long)BitConverter.ToUInt64(bytes, (int)s + 24), size = (long)BitConverter.ToUInt64(bytes, (int)s + 32);
            int link = (int)BitConverter.ToUInt32(bytes, (int)s + 40);
            long strings = (long)BitConverter.ToUInt64(bytes, (int)(shoff + (long)link * entry) + 24);
            for (long o = offset; o + 24 <= offset + size; o += 24)
            {
                long nameAt = strings + BitConverter.ToUInt32(bytes, (int)o);
                int end = span[(int)nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = span.Slice((int)nameAt, end);
                foreach (var w in wanted)
                {
                    if (name.Length == w.Length && System.Text.Encoding.ASCII.GetString(name) == w)
                        found[w] = BitConverter.ToUInt64(bytes, (int)o + 8);
                }
            }
        }
        return found;
    }
}
