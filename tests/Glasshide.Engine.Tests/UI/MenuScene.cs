/*
 * Wraps a UiScene holding a small set of stacked menus, so that tests can show and hide panels and
 * send keys, pad buttons and clicks in single calls. The input helpers and Show and Hide run the
 * frames they need before returning, so a caller can assert at once. Every button is bound to
 * HitNamed on the one UiProbe, whose Calls list then tells which buttons fired and in what order.
 * The panels start inactive, and a test must show one before its buttons can take part.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Input;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

/// <summary>
/// A game's menus in small: a fire button, a non-modal lose panel, a modal pause panel with six buttons laid
/// out like the game's, a modal quit question over it, a video button after them all, and a drag made from
/// the arrow keys. Every button names itself to the probe.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    /// <summary>
    /// Several details here are relied on by tests. Resume and No share Escape, so the key tells
    /// which panel is on top. More, at (140, -122), lies 10 across and 2 down from the larger No at
    /// (130, -120), so a click on its centre lands on No while the question is up. Video comes last
    /// in the hierarchy but outside the panels, which separates drawing order from hierarchy order.
    /// LoseShare and Share both report "share", so the call list alone cannot tell them apart.
    /// </summary>
    private const string Json = """
    { "objects": [
      { "name": "Probe", "components": [ { "type": "UiProbe" } ] },
      { "name": "Aim", "components": [ { "type": "AxisDrag", "anchor": [300, 360] } ] },
      { "name": "Fire", "components": [ { "type": "ButtonWidget", "keys": ["Space"], "offset": [500, -250], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "fire" } ] } ] },
      { "name": "Lose", "active": false, "components": [ { "type": "PanelWidget", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] } ], "children": [
        { "name": "Replay", "components": [ { "type": "ButtonWidget", "keys": ["R"], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "replay" } ] } ] },
        { "name": "LoseShare", "components": [ { "type": "ButtonWidget", "offset": [0, -60], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "share" } ] } ] } ] },
      { "name": "Pause", "active": false, "components": [ { "type": "PanelWidget", "modal": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] } ], "children": [
        { "name": "Resume", "components": [ { "type": "ButtonWidget", "keys": ["Escape", "Return"], "offset": [0, 40], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "resume" } ] } ] },
        { "name": "Quit", "components": [ { "type": "ButtonWidget", "offset": [0, -36], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "quit" } ] } ] },
        { "name": "Share", "components": [ { "type": "ButtonWidget", "offset": [-150, -122], "size": [130, 52], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "share" } ] } ] },
        { "name": "Rate", "components": [ { "type": "ButtonWidget", "offset": [-10, -122], "size": [130, 52], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "rate" } ] } ] },
        { "name": "More", "components": [ { "type": "ButtonWidget", "offset": [140, -122], "size": [150, 52], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "more" } ] } ] },
        { "name": "Trailer", "components": [ { "type": "ButtonWidget", "offset": [0, -180], "size": [260, 44], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "trailer" } ] } ] } ] },
      { "name": "Question", "active": false, "components": [ { "type": "PanelWidget", "modal": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] } ], "children": [
        { "name": "Yes", "components": [ { "type": "ButtonWidget", "keys": ["Y"], "offset": [-130, -120], "size": [220, 62], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "yes" } ] } ] },
        { "name": "No", "components": [ { "type": "ButtonWidget", "keys": ["Escape"], "offset": [130, -120], "size": [220, 62], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "no" } ] } ] } ] },
      { "name": "Video", "components": [ { "type": "ButtonWidget", "keys": ["V"], "padButtons": ["North"], "offset": [0, 300], "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "video" } ] } ] }
    ] }
    """;

    /// <summary>
    /// Building the scene loads it and runs one frame, so a new MenuScene has already had its first
    /// update with the three panels hidden.
    /// </summary>
    private readonly UiScene scene = new(Json);

    public World World => scene.World;

    public UiProbe Probe => scene.Probe;

    public T Get<T>(string path) where T : class => scene.Get<T>(path);

    /// <summary>The focused widget's object name, or "none".</summary>
    public string Focused => World.Ui.Focused?.Object.Name ?? "none";

    /// <summary>
    /// Looks one parent up, which is enough because this scene is two levels deep: Resume gives
    /// "/Pause/Resume" and Fire gives "/Fire". A widget nested deeper would lose the start of its
    /// path.
    /// </summary>
    public string PathOf(Widget w) =>
        w.Transform.Parent == null ? "/" + w.Object.Name : "/" + w.Transform.Parent.Object.Name + "/" + w.Object.Name;

    public void Show(params string[] paths) => SetActive(true, paths);

    public void Hide(params string[] paths) => SetActive(false, paths);

    private void SetActive(bool on, string[] paths)
    {
        // The panels are inactive when first shown, so this depends on FindByPath finding inactive
        // objects too. A mistyped path gives null and fails here.
        foreach (var p in paths) World.Content.FindByPath(p)!.SetActive(on);
        // One frame after the whole batch, so panels named together change in the same frame.
        scene.Host.RunFrame();
    }

    /// <summary>Taps a key (with Shift held when asked) for one frame, and runs one more.</summary>
    public void Key(Key key, bool shift = false)
    {
        // Shift goes down before the tap so that both are down in the same frame. The Input prefix
        // is needed because a plain Key in an expression would mean this method.
        if (shift) scene.Host.Hold(Input.Key.LeftShift);
        scene.Host.Tap(key);
        scene.Host.RunFrames(2);
        // Runs whether or not Shift was held, so that no call leaves it down for the next.
        scene.Host.Release(Input.Key.LeftShift);
    }

    /// <summary>Presses a pad button for one frame, and runs one more.</summary>
    public void Pad(GamepadButton button)
    {
        scene.Host.Input.SetPadButton(button, true);
        // The button stays down until it is set back, so a frame has to run between the two calls
        // for the press to be seen.
        scene.Host.RunFrame();
        scene.Host.Input.SetPadButton(button, false);
        scene.Host.RunFrame();
    }

    public void Click(Widget w) => scene.Click(w);

    public void Dispose() => scene.Dispose();
}
