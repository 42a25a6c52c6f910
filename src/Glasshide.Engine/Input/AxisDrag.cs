using System.Numerics;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Input;

/// <summary>
/// Turns the arrow keys, the turn keys of the player's bindings (A and D at first), W/S and the gamepad's right stick into a finger dragging on the screen, so a scene
/// that turns with a drag turns with keys and sticks too, through the same input. While no real finger or
/// mouse button is down and a key or the stick is pushed, a touch sits at <see cref="Anchor"/> (where the
/// pointer is put as well) and reports a movement of <see cref="Speed"/> logical pixels per second in the
/// pushed direction (up is up).
/// </summary>
public sealed class AxisDrag : Component
{
    /// <summary>The id of the made touch: well away from the ids the window gives real fingers.</summary>
    public const int TouchId = 9000;

    /// <summary>The id of the drag that a held pointer's moves make (mouse look); it turns as a real drag does.</summary>
    public const int PointerTouchId = 9001;

    /// <summary>Where the made touch and the pointer sit, in logical pixels from the bottom-left.</summary>
    public Vector2 Anchor { get; set; } = new(300f, 360f);

    /// <summary>Drag speed in logical pixels per second at full push.</summary>
    public float Speed { get; set; } = 480f;

    public bool UseKeys { get; set; } = true;

    public bool UseRightStick { get; set; } = true;

    private Action? sampled;

    internal override void OnActivated()
    {
        sampled ??= Drag;
        World.InputSampled += sampled;
        World.Input.DragTurners++;
    }

    internal override void OnDeactivated()
    {
        if (sampled == null) return;
        World.InputSampled -= sampled;
        World.Input.DragTurners--;
    }

    private void Drag()
    {
        var input = World.Input;
        if (input.PointerCaptured && input.PointerMove != Vector2.Zero)
        {
            input.OverridePointer(Anchor);
            input.InjectDrag(PointerTouchId, Anchor, input.PointerMove);
        }
        // A held pointer's button fires; it is no finger on the screen.
        if (input.TouchCount > 0 && !input.PointerCaptured) return;
        if (!input.PointerCaptured && input.GetMouseButton(0)) return;
        var push = Vector2.Zero;
        if (UseKeys)
        {
            push.X = (input.GetKey(Key.RightArrow) || input.GetAction(InputAction.TurnRight) ? 1f : 0f)
                - (input.GetKey(Key.LeftArrow) || input.GetAction(InputAction.TurnLeft) ? 1f : 0f);
            push.Y = (input.GetKey(Key.UpArrow) || input.GetKey(Key.W) ? 1f : 0f) - (input.GetKey(Key.DownArrow) || input.GetKey(Key.S) ? 1f : 0f);
        }
        if (UseRightStick)
        {
            var stick = new Vector2(input.GetPadAxis(GamepadAxis.RightX), input.GetPadAxis(GamepadAxis.RightY));
            if (stick.Length() > InputState.StickDeadZone) push += stick;
        }
        if (push == Vector2.Zero) return;
        if (push.Length() > 1f) push = Vector2.Normalize(push);
        input.OverridePointer(Anchor);
        input.InjectDrag(TouchId, Anchor, push * Speed * World.Clock.UnscaledDelta);
    }
}
