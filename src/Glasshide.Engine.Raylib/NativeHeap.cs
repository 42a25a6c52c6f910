using System.Runtime.InteropServices;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Hands the C heap's free pages back to the system. The GL driver and the window library allocate and free a great
/// deal while a scene is first drawn (shader compiling, uploads); the C library keeps what was freed for later, so
/// the process stays as big as its busiest moment. Only GNU libc on Linux offers this; elsewhere it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives free C heap pages back; false when this system's C library cannot.</summary>
    public static bool Trim()
    {
        if (unavailable) return false;
        try
        {
            _ = malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): keep what it keeps.
            unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
