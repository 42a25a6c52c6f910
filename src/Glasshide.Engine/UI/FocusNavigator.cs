using System.Numerics;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.UI;

/// <summary>
/// Moves the keyboard and gamepad focus inside one focus group: the top-most live modal panel when there is
/// one (and nothing else, even if it holds nothing to focus), otherwise the top-most live panel marked as a
/// focus group that holds interactive widgets. Tab and Shift+Tab go round in hierarchy order; arrows and the
/// d-pad go to the nearest widget that way on screen; with nothing focused yet, the first of these keys
/// focuses the group's default widget. Return, the keypad's Enter or the pad's South press the focused
/// widget, and so does Space inside a modal panel (outside one Space stays the game's).
/// </summary>
internal sealed class FocusNavigator
{
    private readonly List<SelectableWidget> candidates = new();

    /// <summary>
    /// Handles this frame's focus keys. Returns the widget to focus; <paramref name="handled"/> tells whether a
    /// focus group took the keys at all, <paramref name="confirmUsed"/> and <paramref name="spaceUsed"/> whether
    /// Return (or South) or Space pressed the focused widget.
    /// </summary>
    public SelectableWidget? Navigate(List<Widget> ordered, PanelWidget? modal, SelectableWidget? current, InputState input,
        FocusMove move, Vector2 direction, List<SelectableWidget> activations, out bool confirmUsed, out bool spaceUsed, out bool handled)
    {
        confirmUsed = spaceUsed = false;
        handled = false;
        if (!FindGroup(ordered, modal)) return current;
        handled = true;
        int at = current == null ? -1 : candidates.IndexOf(current);

        if (at >= 0 && FocusKeys.Confirm(input))
        {
            activations.Add(candidates[at]);
            confirmUsed = true;
            return candidates[at];
        }
        if (at >= 0 && modal != null && FocusKeys.Space(input))
        {
            activations.Add(candidates[at]);
            spaceUsed = true;
            return candidates[at];
        }
        switch (move)
        {
            case FocusMove.Next:
                return at < 0 ? Default() : candidates[(at + 1) % candidates.Count];
            case FocusMove.Previous:
                return at < 0 ? candidates[^1] : candidates[(at - 1 + candidates.Count) % candidates.Count];
            case FocusMove.Direction:
                if (at < 0) return Default();
                var from = candidates[at];
                if (direction.Y == 0 && from.Step((int)direction.X)) return from;
                return Nearest(from, direction) ?? from;
            default:
                return current;
        }
    }

    /// <summary>Fills the candidates from the focus group; false when there is none or it holds nothing to focus.</summary>
    private bool FindGroup(List<Widget> ordered, PanelWidget? modal)
    {
        candidates.Clear();
        if (modal != null)
        {
            if (modal.FocusGroup) Collect(ordered, modal);
            return candidates.Count > 0;
        }
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            if (ordered[i] is not PanelWidget { FocusGroup: true } panel || !panel.IsLive) continue;
            Collect(ordered, panel);
            if (candidates.Count > 0) return true;
        }
        return false;
    }

    private void Collect(List<Widget> ordered, PanelWidget panel)
    {
        int start = ordered.IndexOf(panel);
        // The hierarchy order is depth first, so the panel's widgets follow it without a gap.
        for (int j = start + 1; j < ordered.Count && UiSystem.IsWithin(ordered[j], panel); j++)
        {
            if (ordered[j] is SelectableWidget { IsInteractive: true } s) candidates.Add(s);
        }
    }

    /// <summary>The widget a first focus key lands on: the button Return presses in this group, else the first.</summary>
    private SelectableWidget Default()
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is ButtonWidget b && (b.Keys.Contains(Key.Return) || b.Keys.Contains(Key.KeypadEnter))) return b;
        }
        return candidates[0];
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
            float score = FocusKeys.Score(origin, c.Rect.Center, direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
