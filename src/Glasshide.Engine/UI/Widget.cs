using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// Base of the canvas widgets: where a widget sits on the logical screen. The anchors pick two points of the
/// parent's rectangle (0..1 across and up; the parent is the nearest widget above it, or the whole logical
/// screen); <see cref="Size"/> is added to the span between them, and the <see cref="Pivot"/> of the result
/// sits <see cref="Offset"/> from the anchors' pivot point. With both anchors at one corner or the centre a
/// widget keeps its size and distance to it at any window size.
/// Widgets draw in hierarchy order (later ones on top) while live.
/// </summary>
public abstract class Widget : Component
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Lower-left anchor, 0..1 of the parent rectangle (x right, y up).</summary>
    public Vector2 AnchorMin { get; set; } = Middle;

    /// <summary>Upper-right anchor; equal to <see cref="AnchorMin"/> for a fixed-size widget.</summary>
    public Vector2 AnchorMax { get; set; } = Middle;

    /// <summary>The point of the widget (0..1 of its own size) that <see cref="Offset"/> places.</summary>
    public Vector2 Pivot { get; set; } = Middle;

    /// <summary>Size in logical pixels, added to the span between the anchors.</summary>
    public Vector2 Size { get; set; } = new(160, 40);

    /// <summary>Logical pixels from the anchors' pivot point to the widget's pivot.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Whether the widget catches the pointer: it is hit-tested and counts for <see cref="UiSystem.PointerOverWidget"/>.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The rectangle in logical pixels from the bottom-left (like the pointer), as of the last layout (each frame's input step and drawing).</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The same rectangle from the top-left with y down, as the drawing host and the GUI use.</summary>
    public Rect GuiRect { get; internal set; }

    /// <summary>True while the widget is on the canvas: its object live and the widget enabled.</summary>
    public bool IsLive => Registered && IsActiveAndEnabled;

    /// <summary>The nearest live widget above this one, whose rectangle the anchors refer to.</summary>
    public Widget? ParentWidget => LayoutParent;

    internal bool Registered { get; set; }

    internal Widget? LayoutParent { get; set; }

    internal Transform? LayoutParentTransform { get; set; }

    /// <summary>Tint passed down from the widgets above (a disabled button greys its icon and label).</summary>
    internal Color InheritedTint { get; set; } = Color.White;

    /// <summary>The tint this widget passes to the widgets below it.</summary>
    internal virtual Color ChildTint => Color.White;

    /// <summary>Places the widget in <paramref name="parent"/> (bottom-left origin) on a screen <paramref name="screenHeight"/> high.</summary>
    internal void Place(Rect parent, float screenHeight)
    {
        var min = AnchorMin;
        var max = AnchorMax;
        float spanX = parent.Width * (max.X - min.X), spanY = parent.Height * (max.Y - min.Y);
        float w = spanX + Size.X, h = spanY + Size.Y;
        float px = parent.X + parent.Width * min.X + spanX * Pivot.X + Offset.X;
        float py = parent.Y + parent.Height * min.Y + spanY * Pivot.Y + Offset.Y;
        var r = new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        Rect = r;
        GuiRect = new Rect(r.X, screenHeight - r.YMax, r.Width, r.Height);
    }

    /// <summary>True when <paramref name="pointerPosition"/> (bottom-left origin) lies on the widget.</summary>
    public bool Contains(Vector2 pointerPosition) => Rect.Contains(pointerPosition);

    internal override void OnActivated() => World.Ui.Add(this);

    internal override void OnDeactivated() => World.Ui.Remove(this);
}
