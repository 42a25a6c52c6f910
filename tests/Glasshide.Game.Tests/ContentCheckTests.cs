using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Game.Tests.Samples;

namespace Glasshide.Game.Tests;

/// <summary>Every scene and template of the real content folder is read and checked, so broken data fails the build.</summary>
public class ContentCheckTests
{
    [Fact]
    public void Every_scene_and_template_checks_clean_and_every_scene_builds_and_runs_a_second()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, ComponentAssemblies = new[] { GameAssembly.Instance } });
        var content = host.World.Content;
        var errors = content.CheckAll();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.NotEmpty(content.SceneNames());
        foreach (var name in content.SceneNames())
        {
            using var run = new HeadlessHost(new WorldOptions { Seed = 1, ComponentAssemblies = new[] { GameAssembly.Instance } });
            Assert.True(run.LoadScene(name), name);
            Assert.False(string.IsNullOrWhiteSpace(Describe(content, name)), $"scene '{name}' has no description");
            run.RunFrames(60);
        }
    }

    [Theory]
    // A near name: the field it was meant to be, with that field's meaning from the game's own documentation.
    [InlineData("nv", "sodam", "; did you mean 'sodan' (rounds left in the magazine)?")]
    [InlineData("tho", "sohientia", "; did you mean 'sohientai' (the current leg, named by the point last chosen: it selects the hiding mark and the next choice)?")]
    // A far name: no guess.
    [InlineData("nv", "magazine", null)]
    // An engine component: the nearest field as scene data writes it.
    [InlineData("Light", "intensty", "; did you mean 'intensity'")]
    public void An_unknown_field_names_the_nearest_known_one_and_what_it_means(string type, string field, string? suggestion)
    {
        using var files = new ContentFiles(("scenes/typo.json", $$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{type}}", "{{field}}": 1 } ] } ] }"""));
        using var host = new HeadlessHost(new WorldOptions { ContentRoot = files.Root, ComponentAssemblies = new[] { GameAssembly.Instance } });
        var error = Assert.Single(host.World.Content.CheckScene("typo", out _));
        Assert.Equal(field, error.Name);
        Assert.StartsWith($"'{type}' has no field '{field}'", error.Message);
        if (suggestion == null) Assert.DoesNotContain("did you mean", error.Message);
        else Assert.Contains(suggestion, error.Message);
    }

    private static string Describe(ContentLibrary content, string name)
    {
        content.CheckScene(name, out var prepared);
        return prepared?.Description ?? "";
    }
}
