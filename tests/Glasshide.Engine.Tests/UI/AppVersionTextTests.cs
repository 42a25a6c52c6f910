/*
 * Checks the component that writes the program's version into the TextWidget beside it. Each case
 * gets its own content folder, into which Host writes a one-object scene before it starts a
 * headless host with the version to show. One test loads the scene and reads the text, the other
 * expects the scene check to report a single error and the load to fail.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class AppVersionTextTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "glasshide-version-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// CreateDirectory makes the parents too, so root exists from here on and Dispose can delete it
    /// without asking.
    /// </summary>
    public AppVersionTextTests() => Directory.CreateDirectory(Path.Combine(root, "scenes"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private HeadlessHost Host(string components, string version)
    {
        File.WriteAllText(Path.Combine(root, "scenes", "t.json"), $$"""
            { "objects": [ { "name": "Corner", "components": [ {{components}} ] } ] }
            """);
        return new HeadlessHost(new WorldOptions { ContentRoot = root, AppVersion = version });
    }

    /// <summary>
    /// The rows put the two components in either order, so neither may depend on coming first. The
    /// default format adds a "v", and each {version} in a format is replaced. An empty version
    /// clears the text altogether: the third row expects neither "old" nor a lone "v".
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AppVersionText" }, { "type": "TextWidget", "text": "old" }""", "3.1.4", "v3.1.4")]
    [InlineData("""{ "type": "TextWidget" }, { "type": "AppVersionText", "format": "Build {version} ({version})" }""", "2.0.0-rc.1", "Build 2.0.0-rc.1 (2.0.0-rc.1)")]
    [InlineData("""{ "type": "TextWidget", "text": "old" }, { "type": "AppVersionText" }""", "", "")]
    public void The_text_widget_on_the_same_object_shows_the_version_in_the_format(string components, string version, string shown)
    {
        using var host = Host(components, version);
        Assert.True(host.LoadScene("t"));
        host.RunFrame();
        Assert.Equal(shown, host.World.Content.FindByPath("/Corner")!.GetComponent<TextWidget>()!.Text);
    }

    /// <summary>
    /// With no TextWidget the error names the component; with a bad format it names the format
    /// property. The placeholder is case-sensitive, so "v{Version}" counts as having none. The path
    /// points at the format in all three rows.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AppVersionText" }""", "AppVersionText")]
    [InlineData("""{ "type": "TextWidget" }, { "type": "AppVersionText", "format": "Build" }""", "format")]
    [InlineData("""{ "type": "TextWidget" }, { "type": "AppVersionText", "format": "v{Version}" }""", "format")]
    public void A_version_with_nowhere_to_show_or_no_place_in_its_format_is_one_error(string components, string name)
    {
        using var host = Host(components, "1.0.0");
        var e = Assert.Single(host.World.Content.CheckScene("t", out _));
        Assert.Equal(name, e.Name);
        Assert.Contains(".format", e.JsonPath);
        // The error is not just advice: the same scene must also refuse to load.
        Assert.False(host.LoadScene("t"));
    }
}
