using Glasshide.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// The desktop's clipboard through the window (window thread only). A text counts as copied when the
/// clipboard gives it back: on X11 the window then owns the CLIPBOARD selection and serves it to others.
/// </summary>
internal sealed class WindowClipboard : IClipboard
{
    public bool TrySetText(string text)
    {
        // The native side takes a C string: a text with a NUL in it cannot go there whole.
        if (text.Contains('\0')) return false;
        RL.SetClipboardText(text);
        return string.Equals(RL.GetClipboardText_(), text, StringComparison.Ordinal);
    }

    public string GetText() => RL.GetClipboardText_() ?? "";
}
