using System.Numerics;

namespace Glasshide.Engine.Input;

/// <summary>
/// The input a behaviour reads during a frame: pointer, touches, keys held / pressed / released this frame,
/// mouse buttons, gamepad and the named axes "Horizontal" and "Vertical". Filled once per frame from an
/// <see cref="InputFrame"/> (the host's sample or a recording).
/// </summary>
public sealed class InputState
{
    /// <summary>How fast a smoothed axis moves toward its raw value and back to 0, in units per second.</summary>
    public const float AxisSpeed = 3f;

    public const float StickDeadZone = 0.2f;

    private readonly InputFrame current = new();
    private readonly InputFrame previous = new();
    private readonly InputFrame empty = new();
    private readonly Touch[] touches = new Touch[InputFrame.MaxTouches + 4];
    private readonly Touch[] previousTouches = new Touch[InputFrame.MaxTouches + 4];
    private int touchCount;
    private int previousTouchCount;
    private float horizontal, vertical;
    private Vector2 pointer;

    /// <summary>Pointer position in logical pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition => pointer;

    /// <summary>Touches down this frame (the window host reports the held left mouse button as touch 0).</summary>
    public int TouchCount => touchCount;

    public Touch GetTouch(int index) => (uint)index < (uint)touchCount
        ? touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {touchCount}");

    /// <summary>True while input is withheld from the scene (an overlay such as an ad is shown).</summary>
    public bool Blocked { get; private set; }

    /// <summary>The raw sample of this frame, before any blocking (overlays read it).</summary>
    public InputFrame Raw => current;

    public bool GetKey(Key key) => Source.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => Source.IsKeyHeld(key) && !PreviousSource.IsKeyHeld(key);

    public bool GetKeyUp(Key key) => !Source.IsKeyHeld(key) && PreviousSource.IsKeyHeld(key);

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle) held.</summary>
    public bool GetMouseButton(int button) => GetKey(Key.Mouse0 + button);

    public bool GetMouseButtonDown(int button) => GetKeyDown(Key.Mouse0 + button);

    public bool GetMouseButtonUp(int button) => GetKeyUp(Key.Mouse0 + button);

    public bool GetButton(GamepadButton b) => Source.IsPadButtonHeld(b);

    public bool GetButtonDown(GamepadButton b) => Source.IsPadButtonHeld(b) && !PreviousSource.IsPadButtonHeld(b);

    public bool GetButtonUp(GamepadButton b) => !Source.IsPadButtonHeld(b) && PreviousSource.IsPadButtonHeld(b);

    public float GetPadAxis(GamepadAxis a) => Source.PadAxes[(int)a];

    /// <summary>A named axis, smoothed: "Horizontal" or "Vertical". Unknown names read 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        _ => 0f,
    };

    /// <summary>A named axis without smoothing: −1, 0 or 1 from the arrows, WASD or the left stick.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(Source),
        "Vertical" => RawVertical(Source),
        _ => 0f,
    };

    /// <summary>The keys of the rebindable actions as this run uses them: the player's, or a replayed recording's.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Factor on the turn of a real drag (mouse, finger); 1 is the game's own feel.</summary>
    public float DragSensitivity { get; private set; } = 1f;

    /// <summary>Factor on the turn with keys or a stick (the made drag of <see cref="AxisDrag"/>).</summary>
    public float KeySensitivity { get; private set; } = 1f;

    /// <summary>A drag to the right turns left.</summary>
    public bool InvertHorizontal { get; private set; }

    /// <summary>The mouse turns without its button held (the player's option): see <see cref="PointerCaptured"/>.</summary>
    public bool MouseLook { get; private set; }

    /// <summary>
    /// True in a frame whose pointer the window holds for turning: hidden, its moves turn (as <see cref="PointerMove"/>),
    /// its left button presses the <see cref="InputAction.Fire"/> action, and no touch or widget gets the pointer.
    /// </summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>How far the held pointer moved in this frame, in logical pixels (0 in the frame it was taken).</summary>
    public Vector2 PointerMove { get; private set; }

    /// <summary>
    /// Set at each frame's end for the next: mouse look is on, something turns with a drag, no panel is up, the game
    /// runs. The window holds the pointer while this is true (and it has the focus); the frame follows it.
    /// </summary>
    public bool WantsPointerCapture { get; internal set; }

    /// <summary>Live components that turn the pointer's moves into a drag (<see cref="AxisDrag"/>).</summary>
    internal int DragTurners { get; set; }

    /// <summary>True once a recording's controls are in use: the player's options no longer change them in this run.</summary>
    public bool ControlsPinned { get; private set; }

    /// <summary>True while the key of <paramref name="action"/> is held.</summary>
    public bool GetAction(InputAction action) => GetKey(Bindings[action]);

    /// <summary>True in the frame the key of <paramref name="action"/> went down.</summary>
    public bool GetActionDown(InputAction action) => GetKeyDown(Bindings[action]);

    /// <summary>
    /// What a movement of <paramref name="touch"/> turns by, per axis, against the game's own feel: the key
    /// sensitivity for the drag that keys and sticks make (a key named "turn right" always turns right); for a
    /// real drag the drag sensitivity, x negated when the drag is inverted.
    /// </summary>
    public Vector2 TurnFactor(in Touch touch)
    {
        if (touch.Id == AxisDrag.TouchId) return new Vector2(KeySensitivity, KeySensitivity);
        return new Vector2(InvertHorizontal ? -DragSensitivity : DragSensitivity, DragSensitivity);
    }

    /// <summary>The first keyboard key that went down in this frame (a key to bind); mouse buttons do not count.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        var now = Source.KeyBits;
        var before = PreviousSource.KeyBits;
        for (int block = 0; block < now.Length; block++)
        {
            ulong down = now[block] & ~before[block];
            while (down != 0)
            {
                int bit = System.Numerics.BitOperations.TrailingZeroCount(down);
                down &= down - 1;
                key = (Key)(block * 64 + bit);
                if (key is >= Key.Mouse0 and <= Key.Mouse2) continue;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>Takes the player's controls (each change of the options); nothing once a recording's are pinned.</summary>
    internal void TakeControls(KeyBindings bindings, float drag, float keys, bool invert, bool mouseLook)
    {
        if (ControlsPinned) return;
        Bindings.CopyFrom(bindings);
        DragSensitivity = drag;
        KeySensitivity = keys;
        InvertHorizontal = invert;
        MouseLook = mouseLook;
    }

    /// <summary>The controls as one line, for a recording's header: bindings, drag and key sensitivity, inversion, mouse look.</summary>
    public string ControlsText => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Bindings};{DragSensitivity:R};{KeySensitivity:R};{(InvertHorizontal ? 1 : 0)};{(MouseLook ? 1 : 0)}");

    /// <summary>
    /// Uses the controls of <paramref name="text"/> (a recording's <see cref="ControlsText"/>) for the rest of the
    /// run, whatever the player's options say. False, with nothing changed, for a line that does not read as one.
    /// </summary>
    public bool PinControls(string text)
    {
        var parts = text.Split(';');
        var keys = new KeyBindings();
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length is not (4 or 5) || !keys.TryParse(parts[0])
            || !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, ci, out float drag) || !float.IsFinite(drag)
            || !float.TryParse(parts[2], System.Globalization.NumberStyles.Float, ci, out float key) || !float.IsFinite(key)
            || parts[3] is not ("0" or "1") || (parts.Length == 5 && parts[4] is not ("0" or "1")))
            return false;
        ControlsPinned = false;
        TakeControls(keys, drag, key, parts[3] == "1", parts.Length == 5 && parts[4] == "1");
        ControlsPinned = true;
        return true;
    }

    /// <summary>The window lost focus in this frame.</summary>
    public bool FocusLost => current.FocusLost;

    private InputFrame Source => Blocked ? empty : current;

    private InputFrame PreviousSource => Blocked ? empty : previous;

    /// <summary>Takes in the sample of a new frame.</summary>
    internal void BeginFrame(InputFrame sample, float unscaledDelta, bool blocked)
    {
        previous.CopyFrom(current);
        current.CopyFrom(sample);
        Blocked = blocked;
        pointer = blocked ? pointer : sample.Pointer;
        bool wasCaptured = PointerCaptured;
        PointerCaptured = WantsPointerCapture && !blocked;
        // The window moves a pointer it takes (to the middle): the first frame's move is no turn.
        PointerMove = PointerCaptured && wasCaptured ? sample.Pointer - previous.Pointer : Vector2.Zero;

        Array.Copy(touches, previousTouches, touchCount);
        previousTouchCount = touchCount;
        touchCount = 0;
        if (!blocked && !PointerCaptured)
        {
            for (int i = 0; i < sample.TouchCount; i++) AddTouch(sample.TouchIds[i], sample.TouchPositions[i]);
        }

        horizontal = Smooth(horizontal, Target(RawHorizontal(Source), Source.PadAxes[(int)GamepadAxis.LeftX], HorizontalKeysHeld(Source)), unscaledDelta);
        vertical = Smooth(vertical, Target(RawVertical(Source), Source.PadAxes[(int)GamepadAxis.LeftY], VerticalKeysHeld(Source)), unscaledDelta);
    }

    /// <summary>Adds a touch made by the engine itself (a stick or keys driving a drag); it behaves like a finger.</summary>
    public void InjectTouch(int id, Vector2 position)
    {
        if (Blocked) return;
        AddTouch(id, position);
    }

    /// <summary>
    /// Adds a touch made by the engine that stays at <paramref name="position"/> and reports
    /// <paramref name="delta"/> as this frame's movement (a drag driven by keys or a stick).
    /// </summary>
    public void InjectDrag(int id, Vector2 position, Vector2 delta)
    {
        if (Blocked || touchCount >= touches.Length) return;
        touches[touchCount++] = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    /// <summary>Moves the pointer for the rest of this frame (a synthetic drag places it where its touch is).</summary>
    public void OverridePointer(Vector2 position)
    {
        if (!Blocked) pointer = position;
    }

    private void AddTouch(int id, Vector2 position)
    {
        if (touchCount >= touches.Length) return;
        var phase = TouchPhase.Began;
        var delta = Vector2.Zero;
        for (int j = 0; j < previousTouchCount; j++)
        {
            if (previousTouches[j].Id != id) continue;
            delta = position - previousTouches[j].Position;
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            break;
        }
        touches[touchCount++] = new Touch(id, position, delta, phase);
    }

    private static bool HorizontalKeysHeld(InputFrame f) =>
        f.IsKeyHeld(Key.LeftArrow) || f.IsKeyHeld(Key.RightArrow) || f.IsKeyHeld(Key.A) || f.IsKeyHeld(Key.D);

    private static bool VerticalKeysHeld(InputFrame f) =>
        f.IsKeyHeld(Key.UpArrow) || f.IsKeyHeld(Key.DownArrow) || f.IsKeyHeld(Key.W) || f.IsKeyHeld(Key.S);

    private static float RawHorizontal(InputFrame f)
    {
        int keys = (f.IsKeyHeld(Key.RightArrow) || f.IsKeyHeld(Key.D) ? 1 : 0) - (f.IsKeyHeld(Key.LeftArrow) || f.IsKeyHeld(Key.A) ? 1 : 0);
        if (keys != 0) return keys;
        return Snap(f.PadAxes[(int)GamepadAxis.LeftX]);
    }

    private static float RawVertical(InputFrame f)
    {
        int keys = (f.IsKeyHeld(Key.UpArrow) || f.IsKeyHeld(Key.W) ? 1 : 0) - (f.IsKeyHeld(Key.DownArrow) || f.IsKeyHeld(Key.S) ? 1 : 0);
        if (keys != 0) return keys;
        return Snap(f.PadAxes[(int)GamepadAxis.LeftY]);
    }

    private static float Snap(float stick) => stick > 0.5f ? 1f : stick < -0.5f ? -1f : 0f;

    // Keys aim for a full ±1; a stick aims for how far it is pushed, outside its dead zone.
    private static float Target(float raw, float stick, bool keysHeld)
    {
        if (keysHeld) return raw;
        return MathF.Abs(stick) < StickDeadZone ? 0f : Math.Clamp(stick, -1f, 1f);
    }

    private static float Smooth(float value, float target, float dt)
    {
        if (target != 0f && value != 0f && MathF.Sign(target) != MathF.Sign(value)) value = 0f;
        float step = AxisSpeed * dt;
        if (MathF.Abs(target - value) <= step) return target;
        return value + MathF.Sign(target - value) * step;
    }
}
