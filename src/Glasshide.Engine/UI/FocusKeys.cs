using System.Numerics;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.UI;

/// <summary>What the focus keys of one frame ask for.</summary>
internal enum FocusMove
{
    None,
    Next,
    Previous,
    /// <summary>An arrow or d-pad direction: see <see cref="FocusKeys.Move"/>.</summary>
    Direction,
}

/// <summary>
/// The keys that move and use a keyboard focus, read from one frame's input, and the rule that picks the
/// widget an arrow leads to. The canvas and the overlays' GUI share both, so every menu answers alike.
/// </summary>
internal static class FocusKeys
{
    /// <summary>This frame's move: Tab (Shift+Tab back), or an arrow or d-pad direction (y up) in <paramref name="direction"/>.</summary>
    public static FocusMove Move(InputState input, out Vector2 direction)
    {
        direction = Vector2.Zero;
        if (input.GetKeyDown(Key.Tab))
            return input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? FocusMove.Previous : FocusMove.Next;
        if (input.GetKeyDown(Key.UpArrow) || input.GetButtonDown(GamepadButton.DpadUp)) direction = Vector2.UnitY;
        else if (input.GetKeyDown(Key.DownArrow) || input.GetButtonDown(GamepadButton.DpadDown)) direction = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.LeftArrow) || input.GetButtonDown(GamepadButton.DpadLeft)) direction = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.RightArrow) || input.GetButtonDown(GamepadButton.DpadRight)) direction = Vector2.UnitX;
        return direction == Vector2.Zero ? FocusMove.None : FocusMove.Direction;
    }

    /// <summary>Return, the keypad's Enter or the pad's South went down: press the focused widget.</summary>
    public static bool Confirm(InputState input) =>
        input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetButtonDown(GamepadButton.South);

    /// <summary>Space went down: presses the focused widget where Space is not the game's (inside a modal panel, in an overlay).</summary>
    public static bool Space(InputState input) => input.GetKeyDown(Key.Space);

    /// <summary>
    /// How well a widget centred at <paramref name="to"/> answers a move from <paramref name="from"/> in
    /// <paramref name="direction"/>: lower is better, <see cref="float.MaxValue"/> when it is not that way at all.
    /// Anything within 45° of the direction beats anything outside it; then straight ahead beats nearer but
    /// far to the side.
    /// </summary>
    public static float Score(Vector2 from, Vector2 to, Vector2 direction)
    {
        const float outsideTheCone = 1e6f;
        var v = to - from;
        float along = Vector2.Dot(v, direction);
        if (along < 1f) return float.MaxValue;
        float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
        return along + 2f * across + (across > along ? outsideTheCone : 0f);
    }
}
