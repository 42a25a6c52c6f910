using System.Globalization;
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Settings;

/// <summary>
/// The player's own set-up of sound, aim, keys, display and readability, kept in the stored settings. Each value
/// is read once when the world is made (a missing key gives its default; a value out of range is clamped, with a
/// log line) and every change is stored at once and raises <see cref="Changed"/>, which applies it.
/// </summary>
public sealed class PlayerOptions
{
    public const string MasterVolumeKey = "sound.master";
    public const string EffectsVolumeKey = "sound.effects";
    public const string AmbienceVolumeKey = "sound.ambience";
    public const string MutedKey = "sound.muted";
    public const string DragSensitivityKey = "aim.dragSensitivity";
    public const string KeySensitivityKey = "aim.keySensitivity";
    public const string InvertHorizontalKey = "aim.invertHorizontal";
    public const string MouseLookKey = "aim.mouseLook";
    public const string BindingsKey = "keys.bindings";
    public const string FullscreenKey = "display.fullscreen";
    public const string WindowXKey = "window.x";
    public const string WindowYKey = "window.y";
    public const string WindowWidthKey = "window.width";
    public const string WindowHeightKey = "window.height";
    public const string FrameCapKey = "display.frameCap";
    public const string VSyncKey = "display.vsync";
    public const string ShowFpsKey = "display.showFps";
    public const string UiScaleKey = "display.uiScale";
    public const string HighContrastCrosshairKey = "look.highContrastCrosshair";
    public const string ReduceShakeKey = "look.reduceShake";

    /// <summary>Sensitivities run from a fifth to three times the game's own feel.</summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    public const float MinUiScale = 0.9f, MaxUiScale = 1.5f;

    /// <summary>The frame-rate caps offered; 0 draws as fast as the display allows.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    /// <summary>A window is never remembered smaller than this, in pixels.</summary>
    public const int MinWindowWidth = 320, MinWindowHeight = 180;

    private const int MaxWindowSide = 16384;

    private readonly ISettingsStore store;
    private readonly Log log;
    private float master, effects, ambience, drag, keyTurn, uiScale;
    private bool muted, invert, mouseLook, fullscreen, vsync, showFps, contrast, reduceShake;
    private int frameCap;

    public PlayerOptions(ISettingsStore store, Log log)
    {
        this.store = store;
        this.log = log;
        master = ReadFloat(MasterVolumeKey, 1f, 0f, 1f);
        effects = ReadFloat(EffectsVolumeKey, 1f, 0f, 1f);
        ambience = ReadFloat(AmbienceVolumeKey, 1f, 0f, 1f);
        muted = ReadBool(MutedKey);
        drag = ReadFloat(DragSensitivityKey, 1f, MinSensitivity, MaxSensitivity);
        keyTurn = ReadFloat(KeySensitivityKey, 1f, MinSensitivity, MaxSensitivity);
        invert = ReadBool(InvertHorizontalKey);
        mouseLook = ReadBool(MouseLookKey);
        fullscreen = ReadBool(FullscreenKey);
        vsync = ReadBool(VSyncKey);
        showFps = ReadBool(ShowFpsKey);
        uiScale = ReadFloat(UiScaleKey, 1f, MinUiScale, MaxUiScale);
        contrast = ReadBool(HighContrastCrosshairKey);
        reduceShake = ReadBool(ReduceShakeKey);
        frameCap = ReadFrameCap();
        ReadWindow();
        if (store.HasKey(BindingsKey) && !Bindings.TryParse(store.GetString(BindingsKey)))
            log.Warn($"Stored setting '{BindingsKey}' holds \"{Log.OneLine(store.GetString(BindingsKey))}\", not one distinct key for each action; the default keys are used.");
    }

    /// <summary>Raised after any value changed and was stored.</summary>
    public event Action? Changed;

    /// <summary>Rises at every change.</summary>
    public int Version { get; private set; }

    /// <summary>The stored keys of the rebindable actions. Change them through <see cref="Bind"/> and <see cref="RestoreDefaultKeys"/>.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Level 0..1 of everything.</summary>
    public float MasterVolume { get => master; set => SetFloat(ref master, value, 0f, 1f, MasterVolumeKey); }

    /// <summary>Level 0..1 of the sound effects.</summary>
    public float EffectsVolume { get => effects; set => SetFloat(ref effects, value, 0f, 1f, EffectsVolumeKey); }

    /// <summary>Level 0..1 of the surroundings' sound.</summary>
    public float AmbienceVolume { get => ambience; set => SetFloat(ref ambience, value, 0f, 1f, AmbienceVolumeKey); }

    public bool Muted { get => muted; set => SetBool(ref muted, value, MutedKey); }

    /// <summary>Factor on the turn of a drag with the mouse or a finger; 1 is the game's own feel.</summary>
    public float DragSensitivity { get => drag; set => SetFloat(ref drag, value, MinSensitivity, MaxSensitivity, DragSensitivityKey); }

    /// <summary>Factor on the turn with keys or a stick; 1 is the game's own feel.</summary>
    public float KeySensitivity { get => keyTurn; set => SetFloat(ref keyTurn, value, MinSensitivity, MaxSensitivity, KeySensitivityKey); }

    /// <summary>A drag to the right turns left (the keys and the stick keep their directions).</summary>
    public bool InvertHorizontal { get => invert; set => SetBool(ref invert, value, InvertHorizontalKey); }

    /// <summary>The mouse turns without its button held: the pointer is held by the window while playing, and a click fires.</summary>
    public bool MouseLook { get => mouseLook; set => SetBool(ref mouseLook, value, MouseLookKey); }

    public bool Fullscreen { get => fullscreen; set => SetBool(ref fullscreen, value, FullscreenKey); }

    /// <summary>Frames per second at most; 0 for none.</summary>
    public int FrameCap
    {
        get => frameCap;
        set
        {
            int v = NearestCap(value);
            if (v == frameCap) return;
            frameCap = v;
            store.SetInt(FrameCapKey, v);
            Raise();
        }
    }

    public bool VSync { get => vsync; set => SetBool(ref vsync, value, VSyncKey); }

    /// <summary>Frames per second always shown in a corner.</summary>
    public bool ShowFps { get => showFps; set => SetBool(ref showFps, value, ShowFpsKey); }

    /// <summary>Size of the interface: 0.9 to 1.5 of its own.</summary>
    public float UiScale { get => uiScale; set => SetFloat(ref uiScale, MathF.Round(value * 20f) / 20f, MinUiScale, MaxUiScale, UiScaleKey); }

    /// <summary>The crosshair drawn in black and white, visible on any background.</summary>
    public bool HighContrastCrosshair { get => contrast; set => SetBool(ref contrast, value, HighContrastCrosshairKey); }

    /// <summary>Screen shakes are softened.</summary>
    public bool ReduceShake { get => reduceShake; set => SetBool(ref reduceShake, value, ReduceShakeKey); }

    /// <summary>The window's place and size when it was last windowed, if one was kept (x and y may be missing alone).</summary>
    public (int X, int Y, int Width, int Height, bool HasPlace)? Window { get; private set; }

    /// <summary>Puts <paramref name="action"/> on <paramref name="key"/>, swapping with the action that held it; stores the result.</summary>
    public bool Bind(InputAction action, Key key, out InputAction? swapped)
    {
        int before = Bindings.Version;
        if (!Bindings.Bind(action, key, out swapped)) return false;
        if (Bindings.Version != before) StoreBindings();
        return true;
    }

    /// <summary>Every action back on its default key.</summary>
    public void RestoreDefaultKeys()
    {
        int before = Bindings.Version;
        Bindings.RestoreDefaults();
        if (Bindings.Version != before) StoreBindings();
    }

    /// <summary>Keeps the window's place and size for the next launch.</summary>
    public void RememberWindow(int x, int y, int width, int height)
    {
        if (width < MinWindowWidth || height < MinWindowHeight || width > MaxWindowSide || height > MaxWindowSide) return;
        if (Window is { } w && w.X == x && w.Y == y && w.Width == width && w.Height == height && w.HasPlace) return;
        Window = (x, y, width, height, true);
        store.SetInt(WindowXKey, x);
        store.SetInt(WindowYKey, y);
        store.SetInt(WindowWidthKey, width);
        store.SetInt(WindowHeightKey, height);
    }

    private void StoreBindings()
    {
        store.SetString(BindingsKey, Bindings.ToString());
        Raise();
    }

    private void SetFloat(ref float field, float value, float min, float max, string key)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, min, max) : field;
        if (v == field) return;
        field = v;
        store.SetFloat(key, v);
        Raise();
    }

    private void SetBool(ref bool field, bool value, string key)
    {
        if (value == field) return;
        field = value;
        store.SetInt(key, value ? 1 : 0);
        Raise();
    }

    private void Raise()
    {
        Version++;
        Changed?.Invoke();
    }

    private float ReadFloat(string key, float fallback, float min, float max)
    {
        if (!store.HasKey(key)) return fallback;
        float v = store.GetFloat(key, fallback);
        if (!float.IsFinite(v)) return fallback;
        float c = Math.Clamp(v, min, max);
        if (c != v) log.Warn($"Stored setting '{key}' is {Number(v)}, outside {Number(min)} to {Number(max)}; {Number(c)} is used.");
        return c;
    }

    private bool ReadBool(string key)
    {
        if (!store.HasKey(key)) return false;
        int v = store.GetInt(key, 0);
        if (v is 0 or 1) return v == 1;
        log.Warn($"Stored setting '{key}' is {v}, neither 0 (off) nor 1 (on); {(v > 0 ? "on" : "off")} is used.");
        return v > 0;
    }

    private int ReadFrameCap()
    {
        if (!store.HasKey(FrameCapKey)) return 60;
        int v = store.GetInt(FrameCapKey, 60);
        int c = NearestCap(v);
        if (c != v) log.Warn($"Stored setting '{FrameCapKey}' is {v}, not one of 30, 60, 120 or 0 (no cap); {c} is used.");
        return c;
    }

    private void ReadWindow()
    {
        if (!store.HasKey(WindowWidthKey) || !store.HasKey(WindowHeightKey)) return;
        int w = store.GetInt(WindowWidthKey, 0), h = store.GetInt(WindowHeightKey, 0);
        int cw = Math.Clamp(w, MinWindowWidth, MaxWindowSide), ch = Math.Clamp(h, MinWindowHeight, MaxWindowSide);
        if (cw != w || ch != h) log.Warn($"Stored window size {w}×{h} is outside {MinWindowWidth}×{MinWindowHeight} to {MaxWindowSide}×{MaxWindowSide}; {cw}×{ch} is used.");
        bool place = store.HasKey(WindowXKey) && store.HasKey(WindowYKey);
        Window = (store.GetInt(WindowXKey, 0), store.GetInt(WindowYKey, 0), cw, ch, place);
    }

    /// <summary>The offered cap nearest to <paramref name="fps"/>; 0 and anything above the largest cap mean none.</summary>
    private static int NearestCap(int fps)
    {
        if (fps <= 0 || fps > 240) return 0;
        int best = FrameCaps[0];
        for (int i = 0; i < FrameCaps.Length; i++)
        {
            int c = FrameCaps[i];
            if (c > 0 && Math.Abs(c - fps) < Math.Abs(best - fps)) best = c;
        }
        return best;
    }

    private static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
