using System.Numerics;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.UI;

/// <summary>
/// The keyboard focus of an immediate-mode GUI's buttons. The buttons exist only while a pass draws them, so
/// the keys of a frame are applied at the end of its pass, to the buttons that pass drew; the frame and the
/// press they ask for show in the next pass. The focus is kept as the button's place in the pass and its
/// text: a different set of buttons drops it. Nothing has the focus until a focus key is pressed; a pointer
/// press hides it again.
/// </summary>
internal sealed class ButtonFocus
{
    private readonly List<Rect> rects = new();
    private readonly List<string> texts = new();
    private int focused = -1;
    private string? focusedText;
    private bool submitPending;

    public bool HasFocus => focused >= 0;

    public void BeginPass()
    {
        rects.Clear();
        texts.Clear();
    }

    /// <summary>A button of the pass: whether it has the focus, and whether a key pressed it.</summary>
    public void Button(Rect rect, string text, out bool isFocused, out bool isSubmitted)
    {
        int index = rects.Count;
        rects.Add(rect);
        texts.Add(text);
        isFocused = index == focused && string.Equals(text, focusedText, StringComparison.Ordinal);
        isSubmitted = isFocused && submitPending;
    }

    /// <summary>Applies this frame's focus keys to the buttons this pass drew.</summary>
    public void EndPass(InputState input, bool pointerPressed)
    {
        submitPending = false;
        int n = rects.Count;
        if (focused >= n || (focused >= 0 && !string.Equals(texts[focused], focusedText, StringComparison.Ordinal))) focused = -1;
        if (pointerPressed || n == 0)
        {
            focused = -1;
            return;
        }
        switch (FocusKeys.Move(input, out var direction))
        {
            case FocusMove.Next:
                focused = focused < 0 ? 0 : (focused + 1) % n;
                break;
            case FocusMove.Previous:
                focused = focused < 0 ? n - 1 : (focused - 1 + n) % n;
                break;
            case FocusMove.Direction:
                focused = focused < 0 ? 0 : Nearest(focused, direction);
                break;
            default:
                submitPending = focused >= 0 && (FocusKeys.Confirm(input) || FocusKeys.Space(input));
                break;
        }
        focusedText = focused >= 0 ? texts[focused] : null;
    }

    private int Nearest(int from, Vector2 direction)
    {
        // GUI rectangles run y down; the direction is y up.
        var flip = new Vector2(1f, -1f);
        var origin = rects[from].Center * flip;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < rects.Count; i++)
        {
            if (i == from) continue;
            float score = FocusKeys.Score(origin, rects[i].Center * flip, direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}
