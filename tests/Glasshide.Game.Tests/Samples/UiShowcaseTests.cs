/*
 * Plays the showcase scene's user interface through touches and keys, and checks the outcome in
 * the readout text, widget states and GUI commands. Start loads the scene and runs one frame, so
 * that widget rectangles and texts can be read at once. Input takes effect when a frame runs,
 * which is why each action is followed by frames before anything is asserted.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Engine.UI;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

public class UiShowcaseTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost(new WorldOptions { ComponentAssemblies = new[] { GameAssembly.Instance } });
        Assert.True(host.LoadScene("showcase"));
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// Throws with the type and path when the object or component is missing, so a renamed widget
    /// gives a readable failure instead of a null reference later.
    /// </summary>
    private static T At<T>(HeadlessHost host, string path) where T : class =>
        host.World.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees both; when this returns the
    /// click has been handled.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.TouchAt(at);
        host.RunFrame();
        host.ClearTouches();
        host.RunFrame();
    }

    [Fact]
    public void Every_widget_reaches_its_behaviour_and_the_readout_shows_what_arrived()
    {
        using var host = Start();
        var output = At<TextWidget>(host, "/Canvas/Readout/Output");
        Assert.Contains("Last click: none yet (0)", output.Text);

        Click(host, At<ButtonWidget>(host, "/Canvas/Panel/Play").Rect.Center);
        Assert.Contains("Last click: Play (1)", output.Text);

        var slider = At<SliderWidget>(host, "/Canvas/Panel/Volume");
        // Two units in from the left edge is still on the slider, yet so near its start that two
        // decimals show 0.00.
        host.TouchAt(new Vector2(slider.Rect.X + 2, slider.Rect.Center.Y));
        host.RunFrame();
        host.ClearTouches();
        host.RunFrame();
        Assert.Contains("Slider: 0.00", output.Text);

        Click(host, At<ButtonWidget>(host, "/Canvas/Panel/NextIcon").Rect.Center);
        Assert.Equal("star", At<ImageWidget>(host, "/Canvas/Panel/Icon").Sprite?.Name);
        Assert.Contains("Icon: star", output.Text);

        // Space presses the fire button until the toggle locks it.
        host.Tap(Key.Space);
        host.RunFrames(2);
        // One count runs across the buttons: Play was the first click, the icon button the second
        // and Fire the third.
        Assert.Contains("Last click: Fire (3)", output.Text);
        Click(host, At<ToggleWidget>(host, "/Canvas/Panel/Lock").Rect.Center);
        Assert.Contains("Toggle: on", output.Text);
        // With the lock on, the same key must leave the count at 3.
        host.Tap(Key.Space);
        host.RunFrames(2);
        Assert.Contains("Last click: Fire (3)", output.Text);
        Assert.Equal(WidgetState.Disabled, At<ButtonWidget>(host, "/Canvas/Panel/Fire").State);
        Assert.Equal(0, host.World.Guard.FailureCount);
    }

    [Fact]
    public void The_help_panel_opens_on_top_takes_the_focus_keys_and_closes_with_escape()
    {
        using var host = Start();
        Click(host, At<ButtonWidget>(host, "/Canvas/Panel/Help").Rect.Center);
        var help = host.World.Find("/Canvas/HelpPanel");
        Assert.NotNull(help);
        host.Tap(Key.Tab);
        host.RunFrames(2);
        // Focus has to land on the panel's own button and not on one of the widgets beneath it.
        Assert.Equal("Close", host.World.Ui.Focused?.Object.Name);
        host.Tap(Key.Escape);
        host.RunFrames(2);
        Assert.Null(host.World.Find("/Canvas/HelpPanel"));
    }

    [Fact]
    public void The_gui_button_counts_its_clicks()
    {
        using var host = Start();
        var echo = host.World.FindFirst<GuiEcho>()!;
        // The GUI button's rectangle (22, 660, 146, 30) from the top-left, seen from the bottom by the pointer.
        Click(host, new Vector2(95, 720 - 675));
        // Same height, but x = 400 lies beyond the button's right edge at 22 + 146 = 168, so this
        // click must not count.
        Click(host, new Vector2(400, 720 - 675));
        Assert.Equal(1, echo.clicks);
        var labels = host.World.Gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text);
        Assert.Contains("Clicks: 1", labels);
    }
}
