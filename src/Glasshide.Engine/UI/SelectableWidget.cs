using System.Numerics;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// Base of the widgets the player operates (button, slider, toggle): whether it is interactable, how it looks
/// in each <see cref="WidgetState"/>, and what a press does. The canvas feeds it pointer presses, its keys and
/// the focus keys during each frame's input step, only while it is live.
/// </summary>
public abstract class SelectableWidget : ImageWidget
{
    /// <summary>A non-interactable widget ignores pointer, keys and focus, and is drawn with <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tints by state multiply <see cref="ImageWidget.Color"/>; above 1 they lighten it.</summary>
    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(1.22f, 1.22f, 1.28f);

    public Color PressedTint { get; set; } = new(0.66f, 0.69f, 0.75f);

    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.58f, 0.6f);

    /// <summary>Sprite shown instead of <see cref="ImageWidget.Sprite"/> while hovered or focused (none: keep it).</summary>
    public Sprite? HoverSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>Live and interactable: the widget takes input.</summary>
    public bool IsInteractive => IsLive && Interactable;

    /// <summary>True while this widget holds the keyboard and gamepad focus.</summary>
    public bool IsFocused => Registered && ReferenceEquals(World.Ui.Focused, this);

    public WidgetState State =>
        !Interactable ? WidgetState.Disabled
        : PointerHeld || KeyHeld ? WidgetState.Pressed
        : Hovered || IsFocused ? WidgetState.Hover
        : WidgetState.Normal;

    /// <summary>Held by a pointer that is over it (set in the input step).</summary>
    internal bool PointerHeld { get; set; }

    /// <summary>Held by one of its keys or pad buttons (set in the input step).</summary>
    internal bool KeyHeld { get; set; }

    /// <summary>The free pointer is over it and it is the top-most widget there (set in the input step).</summary>
    internal bool Hovered { get; set; }

    internal Color StateTint => State switch
    {
        WidgetState.Disabled => DisabledTint,
        WidgetState.Pressed => PressedTint,
        WidgetState.Hover => HoverTint,
        _ => NormalTint,
    };

    internal override Color ChildTint => StateTint;

    internal override Sprite? CurrentSprite => State switch
    {
        WidgetState.Disabled => DisabledSprite ?? Sprite,
        WidgetState.Pressed => PressedSprite ?? Sprite,
        WidgetState.Hover => HoverSprite ?? Sprite,
        _ => Sprite,
    };

    internal override Color DrawColor => Color * StateTint * InheritedTint;

    /// <summary>Whether a pointer released over the widget it pressed activates it (a slider acts while dragged instead).</summary>
    internal virtual bool ActivatesOnRelease => true;

    /// <summary>A pointer went down on the widget at <paramref name="position"/> (bottom-left origin).</summary>
    internal virtual void PointerDown(Vector2 position) { }

    /// <summary>The pointer that pressed the widget is still down, now at <paramref name="position"/>.</summary>
    internal virtual void PointerDrag(Vector2 position) { }

    /// <summary>A click, a bound key, or Enter on the focused widget.</summary>
    internal abstract void Activate();

    /// <summary>Left (-1) or right (+1) while focused; true when the widget used it (a slider moves its value).</summary>
    internal virtual bool Step(int direction) => false;
}
