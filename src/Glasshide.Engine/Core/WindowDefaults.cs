namespace Glasshide.Engine.Core;

/// <summary>The window a run has unless told otherwise: its size in real pixels and its frame-rate cap.</summary>
public static class WindowDefaults
{
    /// <summary>Width in real pixels (16:9 with <see cref="Height"/>).</summary>
    public const int Width = 1280;

    /// <summary>Height in real pixels: one real pixel to a logical one.</summary>
    public const int Height = Screen.LogicalHeight;

    /// <summary>Frames a second the window draws at most.</summary>
    public const int FrameRate = 60;
}
