/*
 * Checks the errors reported for widget data in a scene file. Each test instance gets its own
 * temporary content folder, with a sprite recipe in it. Check writes a scene around one widget's
 * JSON and asks a new host to check it, and the tests look at the returned errors.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Engine.Tests.UI;

public class UiSceneDataTests : IDisposable
{
    /// <summary>
    /// The test framework creates an instance per test case, so the random name keeps cases from
    /// sharing files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "glasshide-uidata-" + Guid.NewGuid().ToString("N"));

    public UiSceneDataTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        // This is what the name "sprites/badge" refers to in the test of valid sprites.
        File.WriteAllText(Path.Combine(root, "sprites", "badge.json"), """{ "shape": "star", "size": 32, "color": "#ffcc00" }""");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private IReadOnlyList<Glasshide.Engine.Data.SceneDataError> Check(string widget)
    {
        // Two dollar signs make {{widget}} the inserted part and leave single braces as JSON. The
        // file is overwritten by each call, so a test can check several widgets in turn.
        File.WriteAllText(Path.Combine(root, "scenes", "t.json"), $$"""
            { "objects": [
              { "name": "Probe", "components": [ { "type": "UiProbe" } ] },
              { "name": "Menu", "children": [ { "name": "W", "components": [ {{widget}} ] } ] }
            ] }
            """);
        // UiProbe lives in the test assembly, which has to be listed for the scene to name it as a
        // component type.
        using var host = new HeadlessHost(new WorldOptions { ContentRoot = root, ComponentAssemblies = new[] { typeof(UiProbe).Assembly } });
        return host.World.Content.CheckScene("t", out _);
    }

    /// <summary>
    /// Each row holds the widget, the name the error must give and the end of its JSON path. Fire
    /// is not a method of UiProbe. Switch takes a bool where the slider sends a number, and Level
    /// the reverse. A radius of 30 does not fit a size of 20. For an unknown key the reported name
    /// is the property, "keys", and the path gives the index.
    /// </summary>
    public static TheoryData<string, string, string> BadWidgets => new()
    {
        { """{ "type": "ButtonWidget", "onClick": [ { "target": "/Probe", "method": "Fire" } ] }""", "Fire", ".onClick[0]" },
        { """{ "type": "ButtonWidget", "onClick": [ { "target": "/Nowhere", "method": "Hit" } ] }""", "/Nowhere", ".onClick[0]" },
        { """{ "type": "SliderWidget", "onValueChanged": [ { "target": "/Probe", "method": "Switch" } ] }""", "Switch", ".onValueChanged[0]" },
        { """{ "type": "ToggleWidget", "onValueChanged": [ { "target": "/Probe", "method": "Level" } ] }""", "Level", ".onValueChanged[0]" },
        { """{ "type": "ImageWidget", "sprite": "hart" }""", "hart", ".sprite" },
        { """{ "type": "ImageWidget", "sprite": { "shape": "hexagon" } }""", "hexagon", ".sprite" },
        { """{ "type": "ImageWidget", "sprite": { "shape": "rounded", "size": 20, "radius": 30 } }""", "rounded", ".sprite" },
        { """{ "type": "ImageWidget", "sprite": "../scenes/t" }""", "../scenes/t", ".sprite" },
        { """{ "type": "ButtonWidget", "keys": ["Spacebar"] }""", "keys", ".keys[0]" },
    };

    [Theory]
    [MemberData(nameof(BadWidgets))]
    public void A_bad_binding_or_sprite_is_one_error_naming_the_file_the_json_path_and_the_name(string widget, string name, string pathEnd)
    {
        // Single also fails on a second error, so one mistake must not be reported twice.
        var errors = Check(widget);
        var e = Assert.Single(errors);
        Assert.Equal("content/scenes/t.json", e.File);
        Assert.Equal(name, e.Name);
        Assert.EndsWith("components[0]" + pathEnd, e.JsonPath);
    }

    [Fact]
    public void Sprites_come_by_name_from_an_inline_recipe_or_from_a_recipe_file()
    {
        Assert.Empty(Check("""
            { "type": "ButtonWidget", "sprite": "heart", "hoverSprite": { "shape": "rounded", "radius": 20, "color": [1, 0, 0, 1] },
              "pressedSprite": "sprites/badge", "keys": ["Space", "Return"], "padButtons": ["South"],
              "onClick": [ { "target": "/Probe", "method": "Hit" }, { "target": "/Probe", "method": "HitNamed", "arg": "x" } ] }
            """));
        // Hit takes no argument and is accepted beside Level, so a bound method may ignore the
        // value.
        Assert.Empty(Check("""{ "type": "SliderWidget", "onValueChanged": [ { "target": "/Probe", "method": "Level" }, { "target": "/Probe", "method": "Hit" } ] }"""));
    }
}
