using System.Numerics;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.UI;

/// <summary>
/// Moves the keyboard and gamepad focus inside the top-most live focus group (a <see cref="PanelWidget"/>
/// holding interactive widgets): Tab and Shift+Tab in hierarchy order, arrows and d-pad to the nearest widget
/// that way, Enter or the south button to press. With no such group the keys are left alone.
/// </summary>
internal sealed class FocusNavigator
{
    private readonly List<SelectableWidget> candidates = new();

    public static bool AnyFocusKeyDown(InputState input) =>
        input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.UpArrow) || input.GetKeyDown(Key.DownArrow)
        || input.GetKeyDown(Key.LeftArrow) || input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.Return)
        || input.GetKeyDown(Key.KeypadEnter) || input.GetButtonDown(GamepadButton.DpadUp)
        || input.GetButtonDown(GamepadButton.DpadDown) || input.GetButtonDown(GamepadButton.DpadLeft)
        || input.GetButtonDown(GamepadButton.DpadRight) || input.GetButtonDown(GamepadButton.South);

    /// <summary>
    /// Handles this frame's focus keys. Returns the widget to focus; <paramref name="handled"/> tells whether a focus
    /// group took the keys at all, <paramref name="submitUsed"/> whether Enter or south pressed the focused widget.
    /// </summary>
    public SelectableWidget? Navigate(List<Widget> ordered, SelectableWidget? current, InputState input,
        List<SelectableWidget> activations, out bool submitUsed, out bool handled)
    {
        submitUsed = false;
        handled = false;
        if (!FindGroup(ordered)) return current;
        handled = true;
        int at = current == null ? -1 : candidates.IndexOf(current);

        if ((input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetButtonDown(GamepadButton.South)) && at >= 0)
        {
            activations.Add(candidates[at]);
            submitUsed = true;
            return candidates[at];
        }
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            int n = candidates.Count;
            int next = at < 0 ? (back ? n - 1 : 0) : (at + (back ? -1 : 1) + n) % n;
            return candidates[next];
        }

        var direction = Vector2.Zero;
        if (input.GetKeyDown(Key.UpArrow) || input.GetButtonDown(GamepadButton.DpadUp)) direction = Vector2.UnitY;
        else if (input.GetKeyDown(Key.DownArrow) || input.GetButtonDown(GamepadButton.DpadDown)) direction = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.LeftArrow) || input.GetButtonDown(GamepadButton.DpadLeft)) direction = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.RightArrow) || input.GetButtonDown(GamepadButton.DpadRight)) direction = Vector2.UnitX;
        if (direction == Vector2.Zero) return at >= 0 ? candidates[at] : current;
        if (at < 0) return candidates[0];
        var from = candidates[at];
        if (direction.Y == 0 && from.Step((int)direction.X)) return from;
        return Nearest(from, direction) ?? from;
    }

    /// <summary>Fills the candidates from the top-most focus group that has any; false when none does.</summary>
    private bool FindGroup(List<Widget> ordered)
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            if (ordered[i] is not PanelWidget { FocusGroup: true } panel || !panel.IsLive) continue;
            candidates.Clear();
            // The drawing order is depth first, so the panel's widgets follow it without a gap.
            for (int j = i + 1; j < ordered.Count && IsBelow(ordered[j], panel); j++)
            {
                if (ordered[j] is SelectableWidget { IsInteractive: true } s) candidates.Add(s);
            }
            if (candidates.Count > 0) return true;
        }
        candidates.Clear();
        return false;
    }

    private static bool IsBelow(Widget w, Widget ancestor)
    {
        for (var p = w.LayoutParent; p != null; p = p.LayoutParent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    private SelectableWidget? Nearest(SelectableWidget from, Vector2 direction)
    {
        var origin = from.Rect.Center;
        SelectableWidget? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, from)) continue;
            var v = c.Rect.Center - origin;
            float along = Vector2.Dot(v, direction);
            if (along < 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            // Straight ahead beats nearer but far to the side.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
