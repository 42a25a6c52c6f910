using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.UI;

/// <summary>
/// The canvas of anchored widgets: keeps the live widgets in hierarchy order, lays them out on the logical
/// screen, and in each frame's input step turns the pointer, touches, keys and pad buttons into presses,
/// clicks and the calls bound to them.
/// While a modal panel is live, the top-most one owns the canvas: it is drawn last, over everything else,
/// with only its own background dimming what lies behind; the other panels are not drawn; and nothing
/// outside it takes the pointer, keys, pad buttons or the focus.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pointer id of the mouse when the host reports no touches.</summary>
    private const int MouseId = int.MinValue;

    private readonly World world;
    private readonly List<Widget> ordered = new();
    private readonly List<Widget> drawn = new();
    private readonly List<Key> usedKeys = new();
    private readonly List<GamepadButton> usedPads = new();
    private readonly PointerPress[] presses = new PointerPress[InputFrame.MaxTouches + 8];
    private readonly List<SelectableWidget> activations = new();
    private readonly FocusNavigator focus = new();
    private int pressCount;
    private bool orderDirty;
    private bool focusShown;
    private IFontMetrics metrics = EstimatedFontMetrics.Instance;

    internal UiSystem(World world)
    {
        this.world = world;
        world.Content.Assets.Register(new SpriteFactory());
    }

    /// <summary>How text is measured. Headless: an estimate; the window host sets the metrics of its font.</summary>
    public IFontMetrics FontMetrics
    {
        get => metrics;
        set
        {
            metrics = value ?? EstimatedFontMetrics.Instance;
            MetricsVersion++;
        }
    }

    internal int MetricsVersion { get; private set; }

    /// <summary>The live widgets in hierarchy order, as of the last layout.</summary>
    public IReadOnlyList<Widget> Widgets => ordered;

    /// <summary>
    /// The widgets as they are drawn, first to last, as of the last layout: hierarchy order, except that while
    /// a modal panel is live the top-most one comes last with everything inside it, and the other panels
    /// (modal or not) with what they hold are left out.
    /// </summary>
    public IReadOnlyList<Widget> DrawOrder => drawn;

    internal List<Widget> DrawList => drawn;

    /// <summary>
    /// True when, in this frame's input step, the pointer was over a live widget that blocks the pointer, or a
    /// press that began on a widget is still held. Gameplay reads it to leave such input to the interface.
    /// </summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>Raised when any button is clicked (by pointer, key, pad or focus), before its bound calls.</summary>
    public event Action<ButtonWidget>? ButtonClicked;

    internal void RaiseButtonClicked(ButtonWidget button) => ButtonClicked?.Invoke(button);

    /// <summary>The widget that has the keyboard and gamepad focus, if any.</summary>
    public SelectableWidget? Focused { get; private set; }

    /// <summary>
    /// True while the focus frame should show: after a focus key (a pointer press hides it), on a widget that
    /// can take input now (not behind the top-most modal panel, nor behind an overlay such as the share sheet).
    /// </summary>
    public bool FocusVisible => focusShown && Focused is { IsInteractive: true } f && IsReachable(f) && !world.Platform.BlocksInput;

    /// <summary>
    /// The top-most live widget at <paramref name="pointerPosition"/> (bottom-left origin) that blocks the pointer.
    /// While a modal panel is live only what lies inside the top-most one is hit, and the panel itself
    /// catches the pointer everywhere else.
    /// </summary>
    public Widget? WidgetAt(Vector2 pointerPosition)
    {
        var modal = TopModal;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var w = ordered[i];
            if (!w.BlocksPointer || !w.IsLive || !w.Rect.Contains(pointerPosition)) continue;
            if (modal == null || IsWithin(w, modal)) return w;
        }
        return modal;
    }

    /// <summary>True when a live widget that blocks the pointer lies at <paramref name="pointerPosition"/> (a touch's position, say).</summary>
    public bool IsOverWidget(Vector2 pointerPosition) => WidgetAt(pointerPosition) != null;

    /// <summary>Gives the focus to <paramref name="widget"/> (null clears it); only an interactive widget can take it.</summary>
    public void SetFocus(SelectableWidget? widget)
    {
        Focused = widget is { IsInteractive: true } ? widget : null;
        focusShown = Focused != null;
    }

    internal void Add(Widget w)
    {
        w.Registered = true;
        orderDirty = true;
    }

    internal void Remove(Widget w)
    {
        w.Registered = false;
        orderDirty = true;
        if (ReferenceEquals(Focused, w)) Focused = null;
        if (w is SelectableWidget s)
        {
            s.PointerHeld = s.KeyHeld = s.Hovered = false;
            for (int i = 0; i < pressCount; i++)
            {
                if (ReferenceEquals(presses[i].Target, s)) presses[i].Target = null;
            }
        }
    }

    // ----- layout -----

    /// <summary>Brings the drawing order up to date and places every live widget; runs in the input step and before drawing.</summary>
    internal void Layout()
    {
        if (!orderDirty)
        {
            for (int i = 0; i < ordered.Count; i++)
            {
                var w = ordered[i];
                if (!ReferenceEquals(w.Transform.Parent, w.LayoutParentTransform)) { orderDirty = true; break; }
            }
        }
        if (orderDirty) RebuildOrder();
        BuildDrawOrder();

        var screen = world.Screen;
        var whole = new Rect(0, 0, screen.Width, screen.Height);
        for (int i = 0; i < ordered.Count; i++)
        {
            var w = ordered[i];
            var parent = w.LayoutParent;
            w.Place(parent != null ? parent.Rect : whole, screen.Height);
            w.InheritedTint = parent == null ? Rendering.Color.White : parent.InheritedTint * parent.ChildTint;
            if (w is TextWidget t) t.UpdateLines(metrics, MetricsVersion);
        }
    }

    private void RebuildOrder()
    {
        ordered.Clear();
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], null);
        orderDirty = false;
    }

    private void BuildDrawOrder()
    {
        drawn.Clear();
        var modal = FindTopModal();
        if (modal == null)
        {
            drawn.AddRange(ordered);
            return;
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            var w = ordered[i];
            if (!IsWithin(w, modal) && !IsInOtherPanel(w, modal)) drawn.Add(w);
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            if (IsWithin(ordered[i], modal)) drawn.Add(ordered[i]);
        }
    }

    /// <summary>True when <paramref name="w"/> is <paramref name="ancestor"/> or lies inside it on the canvas.</summary>
    internal static bool IsWithin(Widget w, Widget ancestor)
    {
        for (Widget? p = w; p != null; p = p.LayoutParent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    // A widget in a panel that does not hold the top modal panel: a lower panel, hidden while the modal is up.
    private static bool IsInOtherPanel(Widget w, PanelWidget modal)
    {
        for (Widget? p = w; p != null; p = p.LayoutParent)
        {
            if (p is PanelWidget && !IsWithin(modal, p)) return true;
        }
        return false;
    }

    private void Collect(SceneObject o, Widget? parent)
    {
        if (!o.ActiveInHierarchy) return;
        Widget? own = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Registered || !w.IsActiveAndEnabled) continue;
            w.LayoutParent = parent;
            w.LayoutParentTransform = o.Transform.Parent;
            ordered.Add(w);
            own ??= w;
        }
        var t = o.Transform;
        for (int c = 0; c < t.ChildCount; c++) Collect(t.GetChild(c).Object, own ?? parent);
    }

    // ----- input -----

    /// <summary>Turns this frame's pointer, touches and keys into widget presses and bound calls (right after input is sampled).</summary>
    internal void ProcessInput()
    {
        Layout();
        for (int i = 0; i < ordered.Count; i++)
        {
            if (ordered[i] is SelectableWidget s) s.PointerHeld = s.KeyHeld = s.Hovered = false;
        }
        var input = world.Input;
        if (input.Blocked)
        {
            // An overlay took the input: presses end without clicking.
            pressCount = 0;
            PointerOverWidget = false;
            return;
        }

        var modal = TopModal;
        TrackPointers(input);
        var over = WidgetAt(input.PointerPosition);
        bool captured = false;
        for (int i = 0; i < pressCount; i++) captured |= presses[i].BeganOnWidget;
        PointerOverWidget = over != null || captured;
        if (pressCount == 0 && SelectableFor(over) is { IsInteractive: true } hovered) hovered.Hovered = true;

        if (Focused != null && !Focused.IsInteractive) Focused = null;
        bool confirmUsed = false, spaceUsed = false;
        var move = FocusKeys.Move(input, out var direction);
        if (move != FocusMove.None || FocusKeys.Confirm(input) || FocusKeys.Space(input))
        {
            var now = focus.Navigate(ordered, modal, Focused, input, move, direction, activations, out confirmUsed, out spaceUsed, out bool handled);
            if (handled)
            {
                Focused = now;
                focusShown = now != null;
            }
        }
        BoundKeys(input, modal, confirmUsed, spaceUsed);
        RunActivations();
    }

    private void TrackPointers(InputState input)
    {
        for (int i = 0; i < pressCount; i++) presses[i].Seen = false;
        if (input.TouchCount > 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                Track(t.Id, t.Position, IsDeviceTouch(input, t.Id));
            }
        }
        else if (input.GetMouseButton(0))
        {
            Track(MouseId, input.PointerPosition, fromDevice: true);
        }

        int kept = 0;
        for (int i = 0; i < pressCount; i++)
        {
            var p = presses[i];
            if (!p.Seen)
            {
                // Released at the last place it was seen: a click when that is still on the widget it pressed.
                if (p.Target is { IsInteractive: true, ActivatesOnRelease: true } t && t.Rect.Contains(p.Position) && IsReachable(t)) activations.Add(t);
                continue;
            }
            presses[kept++] = p;
            if (p.Target is { } target && target.Rect.Contains(p.Position)) target.PointerHeld = true;
        }
        pressCount = kept;
    }

    // A touch the engine made from keys or a stick (a drag that turns the view) is not the player pointing:
    // it presses nothing and leaves the keyboard focus alone.
    private static bool IsDeviceTouch(InputState input, int id)
    {
        var raw = input.Raw;
        for (int i = 0; i < raw.TouchCount; i++)
        {
            if (raw.TouchIds[i] == id) return true;
        }
        return false;
    }

    private void Track(int id, Vector2 position, bool fromDevice)
    {
        for (int i = 0; i < pressCount; i++)
        {
            if (presses[i].Id != id) continue;
            presses[i].Position = position;
            presses[i].Seen = true;
            if (presses[i].Target is { IsInteractive: true } t) t.PointerDrag(position);
            return;
        }
        if (pressCount == presses.Length) return;
        var hit = WidgetAt(position);
        var target = fromDevice && SelectableFor(hit) is { IsInteractive: true } s ? s : null;
        presses[pressCount++] = new PointerPress { Id = id, Position = position, Target = target, BeganOnWidget = hit != null, Seen = true };
        if (!fromDevice) return;
        // Pointing hides the keyboard focus.
        Focused = null;
        focusShown = false;
        target?.PointerDown(position);
    }

    /// <summary>The interactive widget a hit on <paramref name="hit"/> operates: itself or the nearest one above it (a button's icon).</summary>
    private static SelectableWidget? SelectableFor(Widget? hit)
    {
        for (var w = hit; w != null; w = w.LayoutParent)
        {
            if (w is SelectableWidget s) return s;
        }
        return null;
    }

    /// <summary>The top-most live modal panel, if any: while it is up, input reaches only what lies inside it.</summary>
    public PanelWidget? TopModal
    {
        get
        {
            // Asked between frames too (a lost focus): widgets shown since the last layout count already.
            if (orderDirty) RebuildOrder();
            return FindTopModal();
        }
    }

    private PanelWidget? FindTopModal()
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            if (ordered[i] is PanelWidget { Modal: true, IsLive: true } p) return p;
        }
        return null;
    }

    /// <summary>True when no live modal panel stands between the player and <paramref name="widget"/>.</summary>
    public bool IsReachable(Widget widget) => TopModal is not { } modal || modal.Transform.IsSelfOrDescendant(widget.Transform);

    // A key or pad button presses one button only: the top-most live one that binds it, inside the top-most
    // live modal panel when there is one. So Escape on an open pause panel resumes instead of pausing again.
    // A key that has just pressed the focused widget presses nothing else.
    private void BoundKeys(InputState input, PanelWidget? modal, bool confirmUsed, bool spaceUsed)
    {
        usedKeys.Clear();
        usedPads.Clear();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            if (ordered[i] is not ButtonWidget b || !b.IsInteractive) continue;
            if (modal != null && !modal.Transform.IsSelfOrDescendant(b.Transform)) continue;
            bool down = false, held = false;
            var keys = b.Keys;
            for (int k = 0; k < keys.Count; k++)
            {
                var key = keys[k];
                if ((confirmUsed && key is Key.Return or Key.KeypadEnter) || (spaceUsed && key == Key.Space)) continue;
                held |= input.GetKey(key);
                if (input.GetKeyDown(key) && !usedKeys.Contains(key))
                {
                    usedKeys.Add(key);
                    down = true;
                }
            }
            var pads = b.PadButtons;
            for (int k = 0; k < pads.Count; k++)
            {
                var pad = pads[k];
                if (confirmUsed && pad == GamepadButton.South) continue;
                held |= input.GetButton(pad);
                if (input.GetButtonDown(pad) && !usedPads.Contains(pad))
                {
                    usedPads.Add(pad);
                    down = true;
                }
            }
            if (held) b.KeyHeld = true;
            if (down) activations.Add(b);
        }
    }

    private void RunActivations()
    {
        // Bound calls may show, hide or disable widgets: each one is checked again right before it runs.
        for (int i = 0; i < activations.Count; i++)
        {
            var w = activations[i];
            if (!w.IsInteractive) continue;
            try { w.Activate(); }
            catch (Exception e) { world.Guard.Report(w, "click", e); }
        }
        activations.Clear();
    }

    private struct PointerPress
    {
        public int Id;
        public Vector2 Position;
        public SelectableWidget? Target;
        public bool BeganOnWidget;
        public bool Seen;
    }
}
