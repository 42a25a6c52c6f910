namespace Glasshide.Engine.UI;

/// <summary>How an interactive widget looks at the moment.</summary>
public enum WidgetState
{
    Normal,
    /// <summary>The pointer is over it, or it has the keyboard focus.</summary>
    Hover,
    /// <summary>Held down by a pointer over it or by one of its keys.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}
