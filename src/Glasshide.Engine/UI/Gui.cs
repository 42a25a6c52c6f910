using System.Numerics;
using System.Runtime.InteropServices;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// The immediate-mode GUI of behaviours' GUI pass (<c>OnGui</c>), in logical pixels from the top-left with y down.
/// Each call records a draw command for this frame; the drawing host draws them after the canvas. A button
/// reports a click in the frame the pointer is released on it, having been pressed on it. A GUI made with
/// keyboard focus (the platform overlays') also lets Tab, the arrows and the d-pad move a focus frame between
/// its buttons, and Return, Space or the pad's South press the focused one.
/// </summary>
public sealed class Gui
{
    /// <summary>Font size of controls whose style gives none.</summary>
    public const int DefaultFontSize = 14;

    /// <summary>Space between the screen edge and automatically laid-out controls, and between them.</summary>
    public const float LayoutMargin = 4f;

    private static readonly GuiStyle DefaultLabel = new();
    private static readonly GuiStyle DefaultBox = new() { Alignment = TextAlignment.UpperCenter, WordWrap = false };
    private static readonly GuiStyle DefaultButton = new() { Alignment = TextAlignment.MiddleCenter, WordWrap = false };
    private static readonly Color BoxFill = new(0f, 0f, 0f, 0.55f);
    private static readonly Color ButtonFill = new(0.26f, 0.28f, 0.33f, 0.92f);
    private static readonly Color ButtonHoverFill = new(0.36f, 0.39f, 0.46f, 0.95f);
    private static readonly Color ButtonPressedFill = new(0.16f, 0.17f, 0.2f, 0.95f);

    /// <summary>The colour of the keyboard focus frame, on the canvas and in the GUI alike.</summary>
    public static readonly Color FocusColor = new(1f, 0.81f, 0.25f, 1f);

    private static readonly Sprite Solid = Sprite.Named("solid");

    private readonly World world;
    private readonly List<GuiCommand> commands = new();
    private readonly List<TextLine> lines = new();
    private float layoutY;

    // The pointer as the GUI sees it this frame (top-left origin).
    private bool pointerDown;
    private Vector2 pointer;
    private Vector2 pressStart = new(float.NaN);
    private bool releasedThisFrame;
    private Vector2 releasePosition;

    private bool pressedThisFrame;

    private readonly InputState? input;
    private readonly ButtonFocus? focus;

    /// <param name="world">The world whose screen and fonts the GUI uses.</param>
    /// <param name="input">The input it reads; by default the scene's (withheld while an overlay captures it).</param>
    /// <param name="keyboardFocus">Whether the focus keys move between its buttons.</param>
    internal Gui(World world, InputState? input = null, bool keyboardFocus = false)
    {
        this.world = world;
        this.input = input;
        if (keyboardFocus) focus = new ButtonFocus();
    }

    private InputState Source => input ?? world.Input;

    /// <summary>True while one of the buttons has the keyboard focus (a GUI made with keyboard focus).</summary>
    public bool HasFocus => focus is { HasFocus: true };

    /// <summary>True only while the GUI pass runs.</summary>
    public bool InPass { get; private set; }

    /// <summary>Multiplies the colours of every control drawn after it in this pass; white again at each pass.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>This frame's commands, in the order they were made.</summary>
    public ReadOnlySpan<GuiCommand> Commands => CollectionsMarshal.AsSpan(commands);

    /// <summary>The text lines the commands refer to (positions relative to each command's rectangle).</summary>
    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(lines);

    internal List<GuiCommand> CommandList => commands;

    internal List<TextLine> LineList => lines;

    /// <summary>A text in a rectangle, in <paramref name="style"/> (upper left, default size, white when none).</summary>
    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        EnsurePass();
        Record(GuiCommandKind.Label, rect, text, style ?? DefaultLabel, Color.Clear, WidgetState.Normal);
    }

    /// <summary>A dark box with a title at its top.</summary>
    public void Box(Rect rect, string text)
    {
        EnsurePass();
        Record(GuiCommandKind.Box, rect, text, DefaultBox, BoxFill, WidgetState.Normal);
    }

    /// <summary>A push button; true in the frame a click on it completes (pressed and released on it).</summary>
    public bool Button(Rect rect, string text) => Button(rect, text, null);

    /// <summary>A push button with its own text style (size, colour, alignment).</summary>
    public bool Button(Rect rect, string text, GuiStyle? style)
    {
        EnsurePass();
        bool pressedHere = rect.Contains(pressStart);
        var state = pointerDown && pressedHere && rect.Contains(pointer) ? WidgetState.Pressed
            : !pointerDown && rect.Contains(pointer) ? WidgetState.Hover
            : WidgetState.Normal;
        var fill = state switch
        {
            WidgetState.Pressed => ButtonPressedFill,
            WidgetState.Hover => ButtonHoverFill,
            _ => ButtonFill,
        };
        bool focused = false, submitted = false;
        if (focus != null)
        {
            focus.Button(rect, text, out focused, out submitted);
            if (focused && state == WidgetState.Normal)
            {
                state = WidgetState.Hover;
                fill = ButtonHoverFill;
            }
        }
        Record(GuiCommandKind.Button, rect, text, style ?? DefaultButton, fill, state);
        if (focused) FocusFrame(rect);
        return submitted || (releasedThisFrame && pressedHere && rect.Contains(releasePosition));
    }

    // A frame of four strips around the focused button, in the colour of the canvas's focus frame.
    private void FocusFrame(Rect r)
    {
        const float gap = 4f, width = 3f;
        var outer = new Rect(r.X - gap - width, r.Y - gap - width, r.Width + 2 * (gap + width), r.Height + 2 * (gap + width));
        var c = FocusColor * new Color(1f, 1f, 1f, Tint.A);
        Strip(new Rect(outer.X, outer.Y, outer.Width, width), c);
        Strip(new Rect(outer.X, outer.YMax - width, outer.Width, width), c);
        Strip(new Rect(outer.X, outer.Y + width, width, outer.Height - 2 * width), c);
        Strip(new Rect(outer.XMax - width, outer.Y + width, width, outer.Height - 2 * width), c);
    }

    private void Strip(Rect r, Color c) =>
        commands.Add(new GuiCommand(GuiCommandKind.Image, r, c, c, null, 0, false, 0, 0, WidgetState.Normal, Solid));

    /// <summary>A label placed automatically: one under the other from the top-left corner, in the order of the calls.</summary>
    public void LayoutLabel(string text)
    {
        EnsurePass();
        float width = world.Screen.Width - 2 * LayoutMargin;
        int first = lines.Count;
        var metrics = world.Ui.FontMetrics;
        float height = TextLayout.Layout(text ?? "", DefaultFontSize, false, true, 1f, width, 0, TextAlignment.UpperLeft, metrics, lines);
        float used = MathF.Max(height, metrics.LineHeight(DefaultFontSize));
        var rect = new Rect(LayoutMargin, layoutY, MathF.Max(TextLayout.Widest(lines, first), 1f), used);
        // Laid out once for the measure; the lines already sit where the label goes.
        commands.Add(new GuiCommand(GuiCommandKind.Label, rect, DefaultLabel.NormalTextColor * Tint, Color.Clear, text, DefaultFontSize, false,
            first, lines.Count - first, WidgetState.Normal, null));
        layoutY += used + LayoutMargin;
    }

    /// <summary>Draws an image (a sprite or a rendered image) stretched over <paramref name="rect"/>, tinted.</summary>
    public void DrawImage(Rect rect, IGuiImage image)
    {
        EnsurePass();
        ArgumentNullException.ThrowIfNull(image);
        commands.Add(new GuiCommand(GuiCommandKind.Image, rect, Tint, Tint, null, 0, false, 0, 0, WidgetState.Normal, image));
    }

    private void Record(GuiCommandKind kind, Rect rect, string? text, GuiStyle style, Color fill, WidgetState state)
    {
        float size = style.FontSize > 0 ? style.FontSize : DefaultFontSize;
        int first = lines.Count;
        if (!string.IsNullOrEmpty(text))
        {
            // Boxes and buttons keep their text off the edges.
            float pad = kind == GuiCommandKind.Label ? 0f : LayoutMargin;
            TextLayout.Layout(text, size, style.Bold, style.WordWrap, 1f, rect.Width - 2 * pad, rect.Height - 2 * pad, style.Alignment, world.Ui.FontMetrics, lines);
            if (pad > 0)
            {
                for (int i = first; i < lines.Count; i++) lines[i] = lines[i] with { X = lines[i].X + pad, Y = lines[i].Y + pad };
            }
        }
        commands.Add(new GuiCommand(kind, rect, style.NormalTextColor * Tint, fill * Tint, text, size, style.Bold, first, lines.Count - first, state, null));
    }

    private void EnsurePass()
    {
        if (!InPass) throw new InvalidOperationException("GUI calls work only in the GUI pass (a behaviour's OnGui).");
    }

    /// <summary>Starts a pass: clears last frame's commands, resets the tint and layout, and reads the pointer (the focus keys are read at its end).</summary>
    internal void BeginPass()
    {
        commands.Clear();
        lines.Clear();
        Tint = Color.White;
        layoutY = LayoutMargin;
        pressedThisFrame = ReadPointer();
        focus?.BeginPass();
        InPass = true;
    }

    internal void EndPass()
    {
        InPass = false;
        focus?.EndPass(Source, pressedThisFrame);
    }

    /// <summary>Reads the pointer; true when a press began in this frame.</summary>
    private bool ReadPointer()
    {
        var source = Source;
        float height = world.Screen.Height;
        bool down;
        Vector2 at;
        if (source.TouchCount > 0)
        {
            down = true;
            at = source.GetTouch(0).Position;
        }
        else
        {
            down = !source.Blocked && source.GetMouseButton(0);
            at = source.PointerPosition;
        }
        at = new Vector2(at.X, height - at.Y);

        releasedThisFrame = false;
        if (source.Blocked)
        {
            // An overlay took the input: a held press ends without a click.
            pointerDown = false;
            pressStart = new Vector2(float.NaN);
            return false;
        }
        bool began = false;
        if (down && !pointerDown)
        {
            pressStart = at;
            began = true;
        }
        if (!down && pointerDown)
        {
            // A lifted finger is no longer reported: the release happens where it was last seen.
            releasedThisFrame = true;
            releasePosition = pointer;
        }
        pointerDown = down;
        pointer = at;
        return began;
    }
}
