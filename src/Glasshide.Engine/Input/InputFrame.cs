using System.Numerics;

namespace Glasshide.Engine.Input;

/// <summary>
/// Everything the host sampled for one frame: the real time step, pointer, held keys, touches, gamepad and
/// window events. The engine derives presses, releases, touch movement and axes from consecutive frames, and a
/// recording is a sequence of these. The window host fills the keys through an <see cref="InputEventQueue"/>,
/// which never lets a key change twice in one frame: every press and release between two frames shows as its
/// own change of the held state, so the frames carry the events themselves.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;
    public const int AxisCount = 6;

    private readonly ulong[] keys = new ulong[8];

    /// <summary>The real length of the frame in seconds.</summary>
    public double RealDelta { get; set; }

    /// <summary>Pointer in logical pixels from the bottom-left corner.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Window size in real pixels (0 when unchanged or unknown).</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public int TouchCount { get; private set; }

    public readonly int[] TouchIds = new int[MaxTouches];

    public readonly Vector2[] TouchPositions = new Vector2[MaxTouches];

    /// <summary>Held gamepad buttons as bits of <see cref="GamepadButton"/>.</summary>
    public uint PadButtons { get; set; }

    public readonly float[] PadAxes = new float[AxisCount];

    /// <summary>The window lost the input focus during this frame.</summary>
    public bool FocusLost { get; set; }

    /// <summary>The player asked to close the window during this frame.</summary>
    public bool CloseRequested { get; set; }

    public void Clear()
    {
        Array.Clear(keys);
        TouchCount = 0;
        PadButtons = 0;
        Array.Clear(PadAxes);
        FocusLost = false;
        CloseRequested = false;
        WindowWidth = 0;
        WindowHeight = 0;
    }

    public bool IsKeyHeld(Key key)
    {
        int k = (int)key;
        return k > 0 && k < 512 && (keys[k >> 6] & (1UL << (k & 63))) != 0;
    }

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if (k <= 0 || k >= 512) return;
        if (held) keys[k >> 6] |= 1UL << (k & 63);
        else keys[k >> 6] &= ~(1UL << (k & 63));
    }

    internal ulong[] KeyBits => keys;

    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount >= MaxTouches) return;
        TouchIds[TouchCount] = id;
        TouchPositions[TouchCount] = position;
        TouchCount++;
    }

    public bool IsPadButtonHeld(GamepadButton b) => (PadButtons & (1u << (int)b)) != 0;

    public void SetPadButton(GamepadButton b, bool held)
    {
        if (held) PadButtons |= 1u << (int)b;
        else PadButtons &= ~(1u << (int)b);
    }

    public void CopyFrom(InputFrame other)
    {
        RealDelta = other.RealDelta;
        Pointer = other.Pointer;
        WindowWidth = other.WindowWidth;
        WindowHeight = other.WindowHeight;
        Array.Copy(other.keys, keys, keys.Length);
        TouchCount = other.TouchCount;
        Array.Copy(other.TouchIds, TouchIds, MaxTouches);
        Array.Copy(other.TouchPositions, TouchPositions, MaxTouches);
        PadButtons = other.PadButtons;
        Array.Copy(other.PadAxes, PadAxes, AxisCount);
        FocusLost = other.FocusLost;
        CloseRequested = other.CloseRequested;
    }
}
