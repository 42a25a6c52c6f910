using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using RL = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Turns keyboard, mouse and gamepad 0 into the engine's input frame once per frame, on the window thread.
/// Keys and mouse buttons come as changes (<see cref="GlfwEvents"/>) through an <see cref="InputEventQueue"/>, so
/// no press or release between two frames is lost and a modifier chord is not a plain key; the held left mouse
/// button stands for touch 0, so a drag plays like a finger and a quick click is a tap. The gamepad is read as
/// it stands at each frame: the window library reports no changes for it.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (Key Engine, RlKey Device)[] KeyMap = BuildKeyMap();

    private static readonly Key[] ByDeviceKey = BuildDeviceKeyLookup();

    private static readonly (Key Engine, RlMouse Device)[] ButtonMap =
    {
        (Key.Mouse0, RlMouse.Left),
        (Key.Mouse1, RlMouse.Right),
        (Key.Mouse2, RlMouse.Middle),
    };

    private static readonly (GamepadButton Engine, RlPad Device)[] PadMap =
    {
        (GamepadButton.South, RlPad.RightFaceDown),
        (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft),
        (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1),
        (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2),
        (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Select, RlPad.MiddleLeft),
        (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb),
        (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp),
        (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft),
        (GamepadButton.DpadRight, RlPad.LeftFaceRight),
    };

    private readonly InputEventQueue queue = new();
    private bool wasFocused;

    /// <summary>Chords that went down in the frame sampled last (Alt+Enter and the like).</summary>
    public IReadOnlyList<KeyChord> Chords => queue.Chords;

    /// <summary>Fills <paramref name="frame"/> from the devices; <paramref name="realDelta"/> is the frame's real step.</summary>
    public void Sample(InputFrame frame, Screen screen, double realDelta)
    {
        frame.Clear();
        frame.RealDelta = realDelta;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        frame.WindowWidth = w;
        frame.WindowHeight = h;
        // The pointer is converted with this frame's size, which the world takes from the same sample.
        screen.SetWindowSize(w, h);

        var mouse = RL.GetMousePosition();
        var now = screen.WindowToPointer(mouse.X, mouse.Y);
        if (GlfwEvents.Installed)
        {
            foreach (var c in GlfwEvents.Drain(out _))
            {
                var key = c.Kind == GlfwEvents.ButtonEvent ? ButtonKey(c.Code) : DeviceKey(c.Code);
                if (key != Key.None) queue.Add(key, c.Down, screen.WindowToPointer(c.X, c.Y));
            }
        }
        else
        {
            AddQueuedPresses(now);
        }
        // The state at this frame has the last word: it heals anything the changes missed (a flood, a lost focus).
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = RL.IsKeyDown(KeyMap[i].Device);
            if (queue.WillBeHeld(KeyMap[i].Engine) != down) queue.Add(KeyMap[i].Engine, down, now);
        }
        for (int i = 0; i < ButtonMap.Length; i++)
        {
            bool down = RL.IsMouseButtonDown(ButtonMap[i].Device);
            if (queue.WillBeHeld(ButtonMap[i].Engine) != down) queue.Add(ButtonMap[i].Engine, down, now);
        }
        var pointer = queue.Fill(frame, out var at) ? now : at;
        frame.Pointer = pointer;
        if (frame.IsKeyHeld(Key.Mouse0)) frame.AddTouch(0, pointer);

        if (RL.IsGamepadAvailable(0))
        {
            for (int i = 0; i < PadMap.Length; i++)
            {
                if (RL.IsGamepadButtonDown(0, PadMap[i].Device)) frame.SetPadButton(PadMap[i].Engine, true);
            }
            frame.PadAxes[(int)GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(0, RlAxis.LeftX);
            frame.PadAxes[(int)GamepadAxis.LeftY] = -RL.GetGamepadAxisMovement(0, RlAxis.LeftY);
            frame.PadAxes[(int)GamepadAxis.RightX] = RL.GetGamepadAxisMovement(0, RlAxis.RightX);
            frame.PadAxes[(int)GamepadAxis.RightY] = -RL.GetGamepadAxisMovement(0, RlAxis.RightY);
            // The device reports triggers from -1 (released) to 1; the engine wants 0..1.
            frame.PadAxes[(int)GamepadAxis.LeftTrigger] = TriggerValue(RL.GetGamepadAxisMovement(0, RlAxis.LeftTrigger));
            frame.PadAxes[(int)GamepadAxis.RightTrigger] = TriggerValue(RL.GetGamepadAxisMovement(0, RlAxis.RightTrigger));
            // Some pads report their triggers only as axes: a trigger pulled past half way is held as a button too.
            if (frame.PadAxes[(int)GamepadAxis.LeftTrigger] > 0.5f) frame.SetPadButton(GamepadButton.LeftTrigger, true);
            if (frame.PadAxes[(int)GamepadAxis.RightTrigger] > 0.5f) frame.SetPadButton(GamepadButton.RightTrigger, true);
        }

        bool focused = RL.IsWindowFocused();
        frame.FocusLost = wasFocused && !focused;
        wasFocused = focused;
        frame.CloseRequested = RL.WindowShouldClose();
    }

    // Without the change handlers, raylib still queues every key that went down since the last frame: a key
    // in that queue that is up again was tapped in between, and one that was already down went up and down.
    private void AddQueuedPresses(System.Numerics.Vector2 pointer)
    {
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = DeviceKey(code);
            if (key == Key.None) continue;
            if (queue.WillBeHeld(key)) queue.Add(key, false, pointer);
            queue.Add(key, true, pointer);
        }
    }

    private static Key DeviceKey(int code) => (uint)code < (uint)ByDeviceKey.Length ? ByDeviceKey[code] : Key.None;

    private static Key ButtonKey(int button) => button switch
    {
        0 => Key.Mouse0,
        1 => Key.Mouse1,
        2 => Key.Mouse2,
        _ => Key.None,
    };

    private static Key[] BuildDeviceKeyLookup()
    {
        int max = 0;
        foreach (var (_, d) in KeyMap) max = Math.Max(max, (int)d);
        var lookup = new Key[max + 1];
        foreach (var (e, d) in KeyMap) lookup[(int)d] = e;
        return lookup;
    }

    private static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>
        {
            (Key.Backspace, RlKey.Backspace), (Key.Tab, RlKey.Tab), (Key.Return, RlKey.Enter), (Key.Pause, RlKey.Pause),
            (Key.Escape, RlKey.Escape), (Key.Space, RlKey.Space), (Key.Quote, RlKey.Apostrophe), (Key.Comma, RlKey.Comma),
            (Key.Minus, RlKey.Minus), (Key.Period, RlKey.Period), (Key.Slash, RlKey.Slash), (Key.Semicolon, RlKey.Semicolon),
            (Key.Equals, RlKey.Equal), (Key.LeftBracket, RlKey.LeftBracket), (Key.Backslash, RlKey.Backslash),
            (Key.RightBracket, RlKey.RightBracket), (Key.BackQuote, RlKey.Grave), (Key.Delete, RlKey.Delete),
            (Key.KeypadPeriod, RlKey.KpDecimal), (Key.KeypadDivide, RlKey.KpDivide), (Key.KeypadMultiply, RlKey.KpMultiply),
            (Key.KeypadMinus, RlKey.KpSubtract), (Key.KeypadPlus, RlKey.KpAdd), (Key.KeypadEnter, RlKey.KpEnter),
            (Key.UpArrow, RlKey.Up), (Key.DownArrow, RlKey.Down), (Key.RightArrow, RlKey.Right), (Key.LeftArrow, RlKey.Left),
            (Key.Insert, RlKey.Insert), (Key.Home, RlKey.Home), (Key.End, RlKey.End), (Key.PageUp, RlKey.PageUp),
            (Key.PageDown, RlKey.PageDown), (Key.RightShift, RlKey.RightShift), (Key.LeftShift, RlKey.LeftShift),
            (Key.RightControl, RlKey.RightControl), (Key.LeftControl, RlKey.LeftControl), (Key.RightAlt, RlKey.RightAlt),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.LeftSuper, RlKey.LeftSuper), (Key.RightSuper, RlKey.RightSuper),
            (Key.VolumeUp, RlKey.VolumeUp), (Key.VolumeDown, RlKey.VolumeDown),
        };
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Alpha0 + i, RlKey.Zero + i));
            map.Add((Key.Keypad0 + i, RlKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, RlKey.F1 + i));
        return map.ToArray();
    }
}
