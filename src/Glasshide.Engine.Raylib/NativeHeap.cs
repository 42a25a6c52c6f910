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

    private const int MallocTrimThreshold = -1;
    private const int MallocMmapThreshold = -3;

    /// <summary>Blocks this big or bigger come from the system and go back to it when freed.</summary>
    private const int LargeBlock = 128 * 1024;

    /// <summary>
    /// Keeps the C library's large-block limits where they start: by default it raises them each time a large block
    /// is freed (up to 32 MiB), after which the textures and buffers the GL driver frees stay in the heap and the heap
    /// keeps up to twice that of free space at its top. Measured on a game scene in play: the peak about 2 MiB lower.
    /// </summary>
    public static void ReturnLargeBlocks()
    {
        if (unavailable) return;
        try
        {
            _ = mallopt(MallocMmapThreshold, LargeBlock);
            _ = mallopt(MallocTrimThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
