/*
 * Builds the whole panel once at the start, then moves values two ways between its widgets and
 * World.Options. A widget's handler writes the player's change to the options (or the render scale
 * to World.Rendering), and Refresh copies the values back through setters that do not notify, so
 * showing a value never writes it again. While the panel is open, OnTick runs a pending key
 * capture and then refreshes if a watched value differs from the one last shown. Open and Back
 * swap this panel with the one that called it and carry the focus across. Build has to run first,
 * since the other methods use the widget fields it fills.
 */
using Glasshide.Engine.Settings;

namespace Glasshide.Game.Options;

/// <summary>
/// The Options panel: sound, aim, keys, display and readability, on five pages behind tabs. Every change goes to
/// the player's options at once (stored, and applied by the engine and the window); what the panel shows follows
/// the options, so the volume keys' changes show here too. Opened from the title or the pause panel, whose panel
/// comes back on Back. The widgets are made at the start, inside this object.
/// </summary>
public sealed class OptionsPanel : Behaviour
{
    // The card fits the smallest logical screen a large interface leaves (800 × 540, a banner below), so it is whole at any size.
    private const float CardWidth = 740f, CardHeight = 460f;
    /// <summary>
    /// Row i starts at 62 + 46 × i, so row 6 starts at 338 and a 40-high text there ends near 380,
    /// just above the status line and Back at 398. An eighth row would run into them.
    /// </summary>
    private const float RowTop = 62f, RowStep = 46f, LabelX = 186f, ControlX = 416f, ValueX = 632f, PageWidth = CardWidth - LabelX - 20f;

    /// <summary>
    /// The order is the page index: Build fills the pages in this order, and AnswerRestore takes
    /// tabs[2] to be Controls. The names also become the object names, "Sound" for the page and
    /// "SoundTab" for its tab.
    /// </summary>
    private static readonly string[] PageNames = { "Sound", "Aim", "Controls", "Display", "Readability" };

    /// <summary>
    /// Indexed by the number of the InputAction, so the order must follow that enum and there must
    /// be a name for each of the KeyBindings.Count actions.
    /// </summary>
    private static readonly string[] ActionNames = { "Turn left", "Turn right", "Fire", "Reload", "Pause" };

    private readonly SceneObject[] pages = new SceneObject[PageNames.Length];
    private readonly ButtonWidget[] tabs = new ButtonWidget[PageNames.Length];
    /// <summary>
    /// Both key arrays are indexed by the number of the InputAction, like ActionNames.
    /// </summary>
    private readonly ButtonWidget[] keyButtons = new ButtonWidget[KeyBindings.Count];
    private readonly TextWidget[] keyTexts = new TextWidget[KeyBindings.Count];
    /// <summary>
    /// Pairs each check box with the On/Off text beside it; ToggleRow adds the pairs and Refresh
    /// rewrites the texts.
    /// </summary>
    private readonly List<(ToggleWidget Toggle, TextWidget State)> toggleTexts = new();
    private SceneObject? panel, prompt, confirm;
    private SliderWidget? master, effects, ambience, drag, keyTurn, uiScale, renderScale;
    private TextWidget? masterText, effectsText, ambienceText, dragText, keyTurnText, uiScaleText, renderScaleText;
    private ToggleWidget? mute, invert, mouseLook, fullscreen, vsync, showFps, contrast, shake;
    private TextWidget? frameCapText, status, promptText, uiScaleFit;
    /// <summary>
    /// The effective interface scale at the last Refresh, compared apart from the options' version
    /// because the window limits it too.
    /// </summary>
    private float shownFit = -1f;
    private ButtonWidget? backButton, confirmNo;
    /// <summary>
    /// Set by Open and dropped by Back; null when no panel is to come back.
    /// </summary>
    private SceneObject? returnTo;
    private SelectableWidget? returnFocus;
    private ButtonWidget? lastClicked;
    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate that OnStart added.
    /// </summary>
    private Action<ButtonWidget>? clicked;
    /// <summary>
    /// Not reset on Back, so the panel opens again on the page last shown.
    /// </summary>
    private int page;
    private int shownVersion = -1;
    private float shownRenderScale = -1f;
    /// <summary>
    /// Null means no capture is running; OnTick calls Capture only while it is set.
    /// </summary>
    private InputAction? capturing;
    private bool armed;

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The page shown: 0 sound, 1 aim, 2 controls, 3 display, 4 readability.</summary>
    public int Page => page;

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? WaitingForKey => capturing;

    /// <summary>The last message of the panel (a rebinding, a refused key).</summary>
    public string Status => status?.Text ?? "";

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Build();
        panel!.SetActive(false);
        // The button whose click opens the panel gets the focus back on Back, however it was pressed.
        clicked = b => lastClicked = b;
        World.Ui.ButtonClicked += clicked;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // Null if the object goes before OnStart has run. Without the removal, the interface's
        // event would keep calling into a destroyed panel.
        if (clicked != null) World.Ui.ButtonClicked -= clicked;
    }

    /// <summary>
    /// Button (options): shows the panel. <paramref name="from"/> is the path of the panel that opened it (empty
    /// for none), hidden meanwhile and shown again by <see cref="Back"/>.
    /// </summary>
    public void Open(string from)
    {
        // A second Open while shown would replace the panel and focus to return to, so it is
        // ignored.
        if (panel == null || IsOpen) return;
        // Chosen before the calling panel is hidden, while its button can still be interactive. If
        // no clicked button qualifies, whatever has the focus now is remembered instead.
        returnFocus = lastClicked is { IsInteractive: true } opener ? opener : World.Ui.Focused;
        returnTo = string.IsNullOrEmpty(from) ? null : World.Find(from);
        returnTo?.SetActive(false);
        panel.SetActive(true);
        // Back does not hide the key prompt or the restore question, so one left open is cleared
        // here before the panel is used again.
        prompt!.SetActive(false);
        confirm!.SetActive(false);
        capturing = null;
        SetStatus("");
        ShowPage(page);
        Refresh();
        World.Ui.SetFocus(tabs[page]);
    }

    /// <summary>Button (back, Esc): hides the panel and brings back the one it came from, with its focus.</summary>
    public void Back()
    {
        if (!IsOpen) return;
        capturing = null;
        panel!.SetActive(false);
        // The calling panel is shown before the focus is tested, so its button is judged in its
        // restored state.
        returnTo?.SetActive(true);
        if (returnFocus is { IsInteractive: true }) World.Ui.SetFocus(returnFocus);
        returnTo = null;
        returnFocus = null;
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (!IsOpen) return;
        if (capturing != null) Capture();
        // This also updates the texts after the player's own changes: dragging Master to 70 only
        // stores 0.7, and "70%" appears at the refresh that follows. The render scale belongs to
        // World.Rendering, not to the options, so it is compared by itself. Exact comparison works
        // because the shown values are plain copies.
        if (World.Options.Version != shownVersion || World.Rendering.RenderScale != shownRenderScale || World.Screen.EffectiveUiScale != shownFit) Refresh();
    }

    // ----- key capture -----

    private void StartCapture(InputAction action)
    {
        capturing = action;
        // The key or click that asked for the capture went down in this frame: it is not the new key.
        armed = false;
        promptText!.Text = $"Press the new key for {ActionNames[(int)action]}\n\nEsc cancels";
        prompt!.SetActive(true);
    }

    /// <summary>
    /// Runs once a tick during a capture. The first call only arms it; later calls cancel, refuse
    /// or bind. A refused key leaves the capture running, so the next key is tried in turn.
    /// </summary>
    private void Capture()
    {
        var input = World.Input;
        if (!armed)
        {
            armed = true;
            return;
        }
        var action = capturing!.Value;
        // Tested before the general key search, so Escape cancels and is never offered as a new
        // key.
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East))
        {
            EndCapture($"{ActionNames[(int)action]} stays on {KeyBindings.DisplayName(input.Bindings[action])}.");
            return;
        }
        if (!input.TryGetKeyDown(out var key)) return;
        if (KeyBindings.IsReserved(key, out string why))
        {
            promptText!.Text = $"{KeyBindings.DisplayName(key)} cannot be used: {why}.\nPress another key for {ActionNames[(int)action]}\n\nEsc cancels";
            return;
        }
        // Bind reports in swapped the action that had to give way, if any. Its key is read after
        // the call, so the message names where it ended up: giving Fire the key of Reload adds
        // "Reload moved to" and Reload's new key.
        World.Options.Bind(action, key, out var swapped);
        string moved = swapped is { } s ? $" {ActionNames[(int)s]} moved to {KeyBindings.DisplayName(World.Options.Bindings[s])}." : "";
        EndCapture($"{ActionNames[(int)action]} is now on {KeyBindings.DisplayName(key)}.{moved}");
    }

    /// <summary>
    /// Ends a capture, bound or cancelled. The action is copied before capturing is cleared,
    /// because its key button gets the focus once the prompt is hidden.
    /// </summary>
    private void EndCapture(string message)
    {
        var action = capturing;
        capturing = null;
        prompt!.SetActive(false);
        SetStatus(message);
        Refresh();
        if (action is { } a) World.Ui.SetFocus(keyButtons[(int)a]);
    }

    /// <summary>
    /// Focus starts on No, so pressing the focused button leaves the keys as they are.
    /// </summary>
    private void AskRestore()
    {
        confirm!.SetActive(true);
        World.Ui.SetFocus(confirmNo);
    }

    /// <summary>
    /// Either answer closes the question and puts the focus on the Controls tab; No changes neither
    /// the keys nor the status text.
    /// </summary>
    private void AnswerRestore(bool yes)
    {
        confirm!.SetActive(false);
        if (yes)
        {
            World.Options.RestoreDefaultKeys();
            SetStatus("Every key is back on its default.");
        }
        World.Ui.SetFocus(tabs[2]);
        Refresh();
    }

    // ----- showing the values -----

    private void ShowPage(int index)
    {
        page = index;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == index);
            tabs[i].Color = i == index ? OptionWidgets.ButtonColor : OptionWidgets.TabColor;
            // Relies on the label being the button's first child, as OptionWidgets.Button makes
            // it. A child placed before it would make this lookup fail.
            var label = tabs[i].Object.Transform.GetChild(0).Object.GetComponent<TextWidget>()!;
            label.Color = i == index ? OptionWidgets.DarkText : OptionWidgets.LightText;
        }
    }

    /// <summary>
    /// Copies the current values into the widgets, first recording what OnTick compares so that the
    /// same state is not refreshed again next tick. The WithoutNotify setters matter: notifying
    /// would write the options back and play a click for check boxes the player never touched.
    /// </summary>
    private void Refresh()
    {
        var o = World.Options;
        shownVersion = o.Version;
        shownRenderScale = World.Rendering.RenderScale;
        shownFit = World.Screen.EffectiveUiScale;
        Show(master!, masterText!, o.MasterVolume * 100f, Percent(o.MasterVolume));
        Show(effects!, effectsText!, o.EffectsVolume * 100f, Percent(o.EffectsVolume));
        Show(ambience!, ambienceText!, o.AmbienceVolume * 100f, Percent(o.AmbienceVolume));
        mute!.SetIsOnWithoutNotify(o.Muted);
        // Sliders hold whole numbers, so a factor is shown in tenths: 1.3 puts the slider at 13
        // and the text at "1.3×".
        Show(drag!, dragText!, o.DragSensitivity * 10f, Factor(o.DragSensitivity));
        Show(keyTurn!, keyTurnText!, o.KeySensitivity * 10f, Factor(o.KeySensitivity));
        invert!.SetIsOnWithoutNotify(o.InvertHorizontal);
        mouseLook!.SetIsOnWithoutNotify(o.MouseLook);
        for (int i = 0; i < KeyBindings.Count; i++) keyTexts[i].Text = KeyBindings.DisplayName(o.Bindings[(InputAction)i]);
        fullscreen!.SetIsOnWithoutNotify(o.Fullscreen);
        frameCapText!.Text = o.FrameCap == 0 ? "Unlimited" : o.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps";
        vsync!.SetIsOnWithoutNotify(o.VSync);
        showFps!.SetIsOnWithoutNotify(o.ShowFps);
        // One slider step is a twentieth, or 5%: a scale of 1.25 sits at 25 and reads "125%".
        Show(uiScale!, uiScaleText!, o.UiScale * 20f, Percent(o.UiScale));
        float fits = World.Screen.EffectiveUiScale;
        // The margin of half a percent keeps tiny differences quiet. With 1.5 chosen and 1.2
        // fitting, the note names 120%; with 1.25 and 1.248 it stays empty.
        uiScaleFit!.Text = fits < o.UiScale - 0.005f ? $"In this window the interface grows to {Percent(fits)}, as far as the panels fit." : "";
        Show(renderScale!, renderScaleText!, World.Rendering.RenderScale * 20f, Percent(World.Rendering.RenderScale));
        contrast!.SetIsOnWithoutNotify(o.HighContrastCrosshair);
        shake!.SetIsOnWithoutNotify(o.ReduceShake);
        // Has to follow the check box updates above, since it reads their new state.
        foreach (var (toggle, state) in toggleTexts) state.Text = toggle.IsOn ? "On" : "Off";
    }

    /// <summary>
    /// Rounds because the multiplied fraction may fall just beside a whole number; the text comes
    /// from the unrounded option instead.
    /// </summary>
    private static void Show(SliderWidget slider, TextWidget text, float value, string shown)
    {
        slider.SetValueWithoutNotify(MathF.Round(value));
        text.Text = shown;
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Factor(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + "×";

    /// <summary>
    /// Does nothing until Build has made the status text.
    /// </summary>
    private void SetStatus(string text)
    {
        if (status != null) status.Text = text;
    }

    /// <summary>A sound for a change that is not a button's click (a slider moved, a box ticked).</summary>
    private void PlayClick()
    {
        // Looked up on each call; a scene without ButtonSounds simply stays silent.
        var sounds = World.FindFirst<ButtonSounds>();
        sounds?.PlayClick();
    }

    // ----- building -----

    private void Build()
    {
        var world = World;
        var card = OptionWidgets.ModalCard(world, "Panel", Transform, CardWidth, CardHeight, out var p);
        panel = p;
        var c = card.Transform;
        OptionWidgets.At(OptionWidgets.Text(world, "Title", c, "Options", 30f, TextAlignment.MiddleCenter, OptionWidgets.TitleText, bold: true), 0f, 10f, CardWidth, 44f);

        for (int i = 0; i < PageNames.Length; i++)
        {
            // Each handler needs its own copy. Sharing i would leave them all with 5 after the
            // loop, which shows no page and is past the last tab.
            int index = i;
            var tab = OptionWidgets.At(OptionWidgets.Button(world, PageNames[i] + "Tab", c, PageNames[i], OptionWidgets.TabColor, out _), 20f, RowTop + i * 48f, 150f, 40f);
            tab.Clicked += _ => ShowPage(index);
            tabs[i] = tab;
        }
        // After the tabs, so Tab goes from the tabs into the page shown.
        for (int i = 0; i < PageNames.Length; i++) pages[i] = OptionWidgets.Node(world, PageNames[i], c);

        BuildSound(pages[0].Transform);
        BuildAim(pages[1].Transform);
        BuildControls(pages[2].Transform);
        BuildDisplay(pages[3].Transform);
        BuildReadability(pages[4].Transform);

        status = OptionWidgets.At(OptionWidgets.Text(world, "Status", c, "", 17f, TextAlignment.MiddleLeft, OptionWidgets.TitleText), 20f, 398f, 500f, 48f);
        backButton = OptionWidgets.At(OptionWidgets.Button(world, "Back", c, "Back", OptionWidgets.ButtonColor, out var backText), CardWidth - 200f, 398f, 180f, 46f);
        // Moves the label left to make room for the key cap, which for "Esc" is 14 + 11 × 3 = 47
        // wide and sits 10 from the right edge.
        backText.Offset = new Vector2(-24f, 0f);
        OptionWidgets.KeyCap(world, backButton, "Esc");
        backButton.Keys.Add(Key.Escape);
        backButton.PadButtons.Add(GamepadButton.East);
        backButton.Clicked += _ => Back();

        // The prompt and the restore question are children of the panel object, not of the card,
        // so they dim the whole panel and disappear with it.
        var promptCard = OptionWidgets.ModalCard(world, "KeyPrompt", p.Transform, 600f, 240f, out var pr);
        prompt = pr;
        promptText = OptionWidgets.Centred(OptionWidgets.Text(world, "Text", promptCard.Transform, "", 24f, TextAlignment.MiddleCenter, OptionWidgets.LightText, bold: true), 0f, 0f, 560f, 200f);
        prompt.SetActive(false);

        var confirmCard = OptionWidgets.ModalCard(world, "ConfirmRestore", p.Transform, 600f, 240f, out var cf);
        confirm = cf;
        OptionWidgets.Centred(OptionWidgets.Text(world, "Text", confirmCard.Transform, "Put every key back on its default?", 24f, TextAlignment.MiddleCenter, OptionWidgets.LightText, bold: true), 0f, 45f, 560f, 80f);
        var yes = OptionWidgets.Centred(OptionWidgets.Button(world, "Yes", confirmCard.Transform, "Yes, restore", OptionWidgets.ButtonColor, out var yesText), -135f, -55f, 240f, 52f);
        yesText.Offset = new Vector2(-20f, 0f);
        OptionWidgets.KeyCap(world, yes, "Y");
        yes.Keys.Add(Key.Y);
        yes.Clicked += _ => AnswerRestore(true);
        confirmNo = OptionWidgets.Centred(OptionWidgets.Button(world, "No", confirmCard.Transform, "No", OptionWidgets.ButtonColor, out var noText), 135f, -55f, 240f, 52f);
        noText.Offset = new Vector2(-30f, 0f);
        confirmNo.Keys.Add(Key.Escape);
        confirmNo.Keys.Add(Key.N);
        confirmNo.PadButtons.Add(GamepadButton.East);
        OptionWidgets.KeyCap(world, confirmNo, "Esc/N");
        confirmNo.Clicked += _ => AnswerRestore(false);
        confirm.SetActive(false);
    }

    private static float Row(int i) => RowTop + i * RowStep;

    private void Label(Transform page, int row, string text) =>
        OptionWidgets.At(OptionWidgets.Text(World, "Label" + row.ToString(CultureInfo.InvariantCulture), page, text, 19f, TextAlignment.MiddleLeft, OptionWidgets.LightText), LabelX, Row(row), ControlX - LabelX - 8f, 40f);

    /// <summary>
    /// Makes a label, a slider and a value text on one row. The changed action receives slider
    /// units, so the caller converts them back, and Refresh must use the same factor. The value
    /// text is empty until the first Refresh.
    /// </summary>
    private SliderWidget SliderRow(Transform page, int row, string name, string label, float min, float max, Action<float> changed, out TextWidget value)
    {
        Label(page, row, label);
        var s = OptionWidgets.At(OptionWidgets.Slider(World, name, page, min, max), ControlX, Row(row) + 8f, 200f, 24f);
        value = OptionWidgets.At(OptionWidgets.Text(World, name + "Value", page, "", 20f, TextAlignment.MiddleLeft, OptionWidgets.TitleText, bold: true), ValueX, Row(row), CardWidth - ValueX - 12f, 40f);
        s.ValueChanged += changed;
        return s;
    }

    /// <summary>
    /// The handler stores the change and plays the click, but leaves the On/Off text to the next
    /// Refresh.
    /// </summary>
    private ToggleWidget ToggleRow(Transform page, int row, string name, string label, Action<bool> changed)
    {
        Label(page, row, label);
        var t = OptionWidgets.At(OptionWidgets.Toggle(World, name, page), ControlX, Row(row) + 3f, 34f, 34f);
        var state = OptionWidgets.At(OptionWidgets.Text(World, name + "Value", page, "Off", 20f, TextAlignment.MiddleLeft, OptionWidgets.TitleText, bold: true), ControlX + 48f, Row(row), 100f, 40f);
        toggleTexts.Add((t, state));
        t.ValueChanged += on =>
        {
            changed(on);
            PlayClick();
        };
        return t;
    }

    private void BuildSound(Transform page)
    {
        // The handlers below keep this options object, so they write to the one found at the
        // start.
        var o = World.Options;
        master = SliderRow(page, 0, "Master", "Master volume", 0f, 100f, v => o.MasterVolume = v / 100f, out var t0);
        effects = SliderRow(page, 1, "Effects", "Effects", 0f, 100f, v => o.EffectsVolume = v / 100f, out var t1);
        ambience = SliderRow(page, 2, "Ambience", "Ambience", 0f, 100f, v => o.AmbienceVolume = v / 100f, out var t2);
        master.StepSize = effects.StepSize = ambience.StepSize = 10f;
        masterText = t0;
        effectsText = t1;
        ambienceText = t2;
        mute = ToggleRow(page, 3, "Mute", "Mute (M)", on => o.Muted = on);
        OptionWidgets.At(OptionWidgets.Text(World, "Hint", page, "Minus and plus move the master volume from anywhere.", 17f, TextAlignment.MiddleLeft, OptionWidgets.LightText), LabelX, Row(4), PageWidth, 40f);
    }

    private void BuildAim(Transform page)
    {
        var o = World.Options;
        // The limits are scaled like the values, by ten, so the slider's ends match the range the
        // options declare.
        float lo = PlayerOptions.MinSensitivity * 10f, hi = PlayerOptions.MaxSensitivity * 10f;
        drag = SliderRow(page, 0, "DragSensitivity", "Mouse drag speed", lo, hi, v => o.DragSensitivity = v / 10f, out var t0);
        keyTurn = SliderRow(page, 1, "KeySensitivity", "Keys and stick speed", lo, hi, v => o.KeySensitivity = v / 10f, out var t1);
        dragText = t0;
        keyTurnText = t1;
        invert = ToggleRow(page, 2, "InvertHorizontal", "Invert mouse drag", on => o.InvertHorizontal = on);
        mouseLook = ToggleRow(page, 3, "MouseLook", "Turn without a click", on => o.MouseLook = on);
        OptionWidgets.At(OptionWidgets.Text(World, "Hint", page,
            "1.0× is the game's own feel. Turning without a click holds the pointer while you play (a click fires); pausing lets it go.",
            15f, TextAlignment.UpperLeft, OptionWidgets.LightText), LabelX, Row(4) + 4f, PageWidth, 40f);
    }

    private void BuildControls(Transform page)
    {
        for (int i = 0; i < KeyBindings.Count; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own action.
            var action = (InputAction)i;
            Label(page, i, ActionNames[i]);
            var b = OptionWidgets.At(OptionWidgets.Button(World, action + "Key", page, "", OptionWidgets.ButtonColor, out var text), ControlX, Row(i) + 3f, 160f, 36f);
            b.Clicked += _ => StartCapture(action);
            keyButtons[i] = b;
            keyTexts[i] = text;
        }
        // Fixed on row 5, right below the five actions on rows 0 to 4; a further action would
        // overlap it.
        var restore = OptionWidgets.At(OptionWidgets.Button(World, "RestoreDefaults", page, "Restore default keys", OptionWidgets.TabColor, out _), ControlX, Row(5) + 3f, 280f, 36f);
        restore.Clicked += _ => AskRestore();
        OptionWidgets.At(OptionWidgets.Text(World, "Gamepad", page,
            "Gamepad: right stick turns, right trigger or right shoulder fires, West reloads, Start pauses, South presses, East goes back.",
            15f, TextAlignment.UpperLeft, OptionWidgets.LightText), LabelX, Row(6) + 2f, PageWidth, 40f);
    }

    private void BuildDisplay(Transform page)
    {
        var o = World.Options;
        fullscreen = ToggleRow(page, 0, "Fullscreen", "Fullscreen (F11)", on => o.Fullscreen = on);
        Label(page, 1, "Frame-rate cap");
        var cap = OptionWidgets.At(OptionWidgets.Button(World, "FrameCap", page, "", OptionWidgets.ButtonColor, out var capText), ControlX, Row(1) + 3f, 160f, 36f);
        frameCapText = capText;
        cap.Clicked += _ => o.FrameCap = NextCap(o.FrameCap);
        vsync = ToggleRow(page, 2, "VSync", "Vertical sync", on => o.VSync = on);
        showFps = ToggleRow(page, 3, "ShowFps", "Show frames per second", on => o.ShowFps = on);
        uiScale = SliderRow(page, 4, "UiScale", "Interface size", PlayerOptions.MinUiScale * 20f, PlayerOptions.MaxUiScale * 20f, v => o.UiScale = v / 20f, out var t4);
        uiScaleText = t4;
        // The range 5 to 20 in twentieths gives 25% to 100%.
        renderScale = SliderRow(page, 5, "RenderScale", "3D view resolution", 5f, 20f, v => World.Rendering.RenderScale = v / 20f, out var t5);
        renderScaleText = t5;
        uiScaleFit = OptionWidgets.At(OptionWidgets.Text(World, "UiScaleFit", page, "", 15f, TextAlignment.UpperLeft, OptionWidgets.LightText), LabelX, Row(6) + 2f, PageWidth, 40f);
    }

    /// <summary>
    /// Steps through the caps and wraps from the last to the first. A cap not in the list gives
    /// index -1, so (-1 + 1) picks the first entry. The list must not be empty, or the remainder
    /// divides by zero.
    /// </summary>
    private static int NextCap(int cap)
    {
        var caps = PlayerOptions.FrameCaps;
        int at = Array.IndexOf(caps, cap);
        return caps[(at + 1) % caps.Length];
    }

    private void BuildReadability(Transform page)
    {
        var o = World.Options;
        contrast = ToggleRow(page, 0, "HighContrastCrosshair", "High-contrast crosshair", on => o.HighContrastCrosshair = on);
        // On means less shake: the box holds ReduceShake itself, not whether the screen shakes.
        shake = ToggleRow(page, 1, "ReduceShake", "Reduce screen shake", on => o.ReduceShake = on);
    }
}
