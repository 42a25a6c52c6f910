using System.Runtime.InteropServices;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// GL entry points the window library does not wrap, taken from its own GL loader's exported slots. A slot is
/// filled when the window's context is made, so callers read it each time rather than keeping the pointer.
/// </summary>
internal static unsafe class GlExports
{
    private static nint library;
    private static bool loaded;

    /// <summary>The address of the loader's slot for <paramref name="name"/> (say "glad_glFlush"); 0 where it is not exported.</summary>
    public static nint Slot(string name)
    {
        if (!loaded)
        {
            loaded = true;
            NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out library);
        }
        return library != 0 && NativeLibrary.TryGetExport(library, name, out var slot) ? slot : 0;
    }

    /// <summary>The function a slot holds now; 0 when there is no slot or the context has not filled it.</summary>
    public static nint Read(nint slot) => slot == 0 ? 0 : *(nint*)slot;
}
