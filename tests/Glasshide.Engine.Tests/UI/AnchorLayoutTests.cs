/*
 * Lays out a canvas of anchored buttons at several window sizes and checks that each rectangle,
 * and the widget found under the pointer, follow from the anchors. Button writes the JSON for one
 * button whose click sends its own name to a probe object, and Scene puts those buttons together
 * with a panel and a caption. Each test opens the scene in a UiScene, reads rectangles, then
 * points or clicks and looks at the calls the probe has recorded. Coordinates are in screen units
 * with y going up, and the screen is 720 high whatever the window.
 */
using System.Numerics;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class AnchorLayoutTests
{
    /// <summary>
    /// With two dollar signs, only doubled braces are filled in and single ones stay JSON. The
    /// placement is pasted in as it is, so it must be a list of properties without a comma at the
    /// end.
    /// </summary>
    private static string Button(string name, string placement) => $$"""
        { "name": "{{name}}", "components": [ { "type": "ButtonWidget", {{placement}},
            "onClick": [ { "target": "/Probe", "method": "HitNamed", "arg": "{{name}}" } ] } ] }
        """;

    /// <summary>
    /// Size is added to the span between the anchors, so a negative size shrinks a stretched
    /// widget: Inset spans the 400 × 300 panel and, with [-40, -200], comes out 360 × 100. Caption
    /// follows Inset and covers the whole panel, which makes it the top-most thing over the button.
    /// </summary>
    private static readonly string Scene = $$"""
        {
          "objects": [
            { "name": "Probe", "components": [ { "type": "UiProbe" } ] },
            { "name": "Canvas", "children": [
              {{Button("TL", "\"anchorMin\": [0, 1], \"anchorMax\": [0, 1], \"pivot\": [0, 1], \"offset\": [20, -20], \"size\": [120, 50]")}},
              {{Button("TR", "\"anchorMin\": [1, 1], \"anchorMax\": [1, 1], \"pivot\": [1, 1], \"offset\": [-20, -20], \"size\": [120, 50]")}},
              {{Button("BL", "\"anchorMin\": [0, 0], \"anchorMax\": [0, 0], \"pivot\": [0, 0], \"offset\": [20, 20], \"size\": [120, 50]")}},
              {{Button("BR", "\"anchorMin\": [1, 0], \"anchorMax\": [1, 0], \"pivot\": [1, 0], \"offset\": [-20, 20], \"size\": [120, 50]")}},
              {{Button("Top", "\"anchorMin\": [0.5, 1], \"anchorMax\": [0.5, 1], \"pivot\": [0.5, 1], \"offset\": [0, -10], \"size\": [200, 40]")}},
              {{Button("Bar", "\"anchorMin\": [0, 0], \"anchorMax\": [1, 0], \"pivot\": [0.5, 0], \"offset\": [0, 90], \"size\": [-400, 40]")}},
              { "name": "Panel", "components": [ { "type": "PanelWidget", "size": [400, 300] } ], "children": [
                {{Button("Inset", "\"anchorMin\": [0, 0], \"anchorMax\": [1, 1], \"size\": [-40, -200]")}},
                { "name": "Caption", "components": [ { "type": "TextWidget", "text": "over the inset", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] } ] }
              ] }
            ] }
          ]
        }
        """;

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 800, 600 },
        { 1280, 720 },
        { 1280, 800 },
        { 1920, 1080 },
        { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Widgets_keep_to_their_anchors_and_a_click_at_each_centre_hits_that_button(int width, int height)
    {
        using var s = new UiScene(Scene, width, height);
        float w = s.World.Screen.Width, h = s.World.Screen.Height;
        Assert.Equal(720f, h);
        // The width follows the window's shape and is rounded to a whole unit: 800 × 600 gives
        // 960, and 2560 × 1080 gives 1706.67, so 1707.
        Assert.Equal(MathF.Round(720f * width / height), w);

        // A Rect starts at its lower left corner. The pivot puts the button's top at h - 20, and
        // its height of 50 brings the lower edge to h - 70.
        Assert.Equal(new Rect(20, h - 70, 120, 50), s.Get<ButtonWidget>("/Canvas/TL").Rect);
        Assert.Equal(new Rect(w - 140, h - 70, 120, 50), s.Get<ButtonWidget>("/Canvas/TR").Rect);
        Assert.Equal(new Rect(20, 20, 120, 50), s.Get<ButtonWidget>("/Canvas/BL").Rect);
        Assert.Equal(new Rect(w - 140, 20, 120, 50), s.Get<ButtonWidget>("/Canvas/BR").Rect);
        Assert.Equal(new Rect(w / 2 - 100, h - 50, 200, 40), s.Get<ButtonWidget>("/Canvas/Top").Rect);
        // The bar is w - 400 wide and centred on w / 2, which leaves 200 on either side at any
        // width.
        Assert.Equal(new Rect(200, 90, w - 400, 40), s.Get<ButtonWidget>("/Canvas/Bar").Rect);
        var panel = s.Get<PanelWidget>("/Canvas/Panel").Rect;
        Assert.Equal(new Rect(w / 2 - 200, h / 2 - 150, 400, 300), panel);
        // Without an offset or pivot in the JSON the button sits in the middle of the panel: (400
        // - 360) / 2 = 20 across and (300 - 100) / 2 = 100 up.
        Assert.Equal(new Rect(panel.X + 20, panel.Y + 100, 360, 100), s.Get<ButtonWidget>("/Canvas/Panel/Inset").Rect);
        // The GUI-space rectangle is the same one seen from the top.
        Assert.Equal(new Rect(20, 20, 120, 50), s.Get<ButtonWidget>("/Canvas/TL").GuiRect);

        foreach (var name in new[] { "TL", "TR", "BL", "BR", "Top", "Bar", "Panel/Inset" })
        {
            var button = s.Get<ButtonWidget>("/Canvas/" + name);
            Assert.Same(button, s.World.Ui.WidgetAt(button.Rect.Center));
            s.Probe.Calls.Clear();
            s.Click(button);
            // The probe gets the bare name and not the path, so "Panel/Inset" is cut down to
            // "Inset".
            Assert.Equal(new[] { name.Split('/')[^1] }, s.Probe.Calls);
        }
    }

    [Fact]
    public void Resizing_the_window_moves_edge_anchored_widgets_with_the_edges()
    {
        using var s = new UiScene(Scene, 1280, 720);
        var br = s.Get<ButtonWidget>("/Canvas/BR");
        Assert.Equal(1140f, br.Rect.X);
        s.Host.Input.WindowWidth = 1920;
        s.Host.Input.WindowHeight = 800;
        // The new window size reaches the layout with the next frame: 720 × 1920 / 800 = 1728. The
        // widget fetched before the resize is still the live one, and only its rectangle has
        // moved.
        s.Host.RunFrame();
        Assert.Equal(1728f, s.World.Screen.Width);
        Assert.Equal(1728f - 140, br.Rect.X);
        s.Click(br);
        Assert.Equal(new[] { "BR" }, s.Probe.Calls);
    }

    [Fact]
    public void Pointer_over_widget_follows_the_widgets_that_block_the_pointer()
    {
        using var s = new UiScene(Scene);
        var panel = s.Get<PanelWidget>("/Canvas/Panel");
        var inset = s.Get<ButtonWidget>("/Canvas/Panel/Inset");

        // Five units in from the corner is on the panel but short of the inset button, which
        // starts at 20 across and 100 up.
        s.Host.PointAt(new Vector2(panel.Rect.X + 5, panel.Rect.Y + 5));
        s.Host.RunFrame();
        Assert.True(s.World.Ui.PointerOverWidget);
        Assert.Same(panel, s.World.Ui.WidgetAt(s.World.Input.PointerPosition));

        // The caption lies over the inset button but lets the pointer through.
        s.Host.PointAt(inset.Rect.Center);
        s.Host.RunFrame();
        Assert.Same(inset, s.World.Ui.WidgetAt(inset.Rect.Center));

        // On a screen 720 high, this is above the panel, which ends at 360 + 150 = 510, and below
        // the buttons along the top, the lowest of which starts at 650.
        s.Host.PointAt(new Vector2(600, 600));
        s.Host.RunFrame();
        Assert.False(s.World.Ui.PointerOverWidget);

        // A hidden panel takes its widgets with it.
        panel.Object.SetActive(false);
        // The button's own object was not switched off; it has to stop counting because its parent
        // is inactive.
        s.Host.PointAt(inset.Rect.Center);
        s.Host.RunFrame();
        Assert.False(s.World.Ui.PointerOverWidget);
        s.Click(inset.Rect.Center);
        Assert.Empty(s.Probe.Calls);
    }
}
