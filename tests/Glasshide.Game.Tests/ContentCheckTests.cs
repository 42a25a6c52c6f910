using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;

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

    private static string Describe(ContentLibrary content, string name)
    {
        content.CheckScene(name, out var prepared);
        return prepared?.Description ?? "";
    }
}
