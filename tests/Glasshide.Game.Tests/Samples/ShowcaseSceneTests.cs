/*
 * Loads the showcase scene from the default content folder with a fixed seed, after checking the
 * effect templates on their own, and runs it for sixty frames. What it looks for is an error-free
 * run, particles from each listed effect, both kinds of light and a monitor that shows its
 * camera's image.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;

namespace Glasshide.Game.Tests.Samples;

public class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_and_every_effect_template_load_and_run_cleanly()
    {
        using var host = new HeadlessHost(new WorldOptions
        {
            Seed = 3,
            ContentRoot = ContentLibrary.FindDefaultRoot(),
            ComponentAssemblies = new[] { GameAssembly.Instance },
        });
        var w = host.World;
        // The check returns the problems it finds, so a failure here lists them before the scene
        // is even loaded.
        foreach (var t in w.Content.TemplatePaths().Where(p => p.StartsWith("templates/fx/", StringComparison.Ordinal)))
            Assert.Empty(w.Content.CheckTemplate(t));
        Assert.True(host.LoadScene("showcase"));

        var looks = new[] { "muzzleFlash", "smokePuff", "dustBurst", "sparks", "waterSplash", "glassShards", "woodChips", "flames" };
        // A missing object or component becomes null instead of throwing, and the assertion below
        // then reports it.
        var emitters = looks.Select(fx => w.Find("Effects/" + fx)?.GetComponent<ParticleEmitter>()).ToArray();
        Assert.All(emitters, Assert.NotNull);
        var seen = new bool[looks.Length];
        for (int f = 0; f < 60; f++)
        {
            host.RunFrame();
            // Once set, a flag stays set, so a short burst that has died out by the last frame
            // still counts.
            for (int i = 0; i < looks.Length; i++) seen[i] |= emitters[i]!.AliveCount > 0;
        }

        Assert.Equal(0, w.Guard.FailureCount);
        Assert.Equal(0, w.Log.ErrorCount);
        Assert.NotNull(Camera.Main(w));
        Assert.Contains(w.Rendering.Lights, l => l.Kind == LightKind.Directional);
        Assert.Contains(w.Rendering.Lights, l => l.Kind == LightKind.Point);
        // One emitter of each look, and each lets particles out within its first second.
        for (int i = 0; i < looks.Length; i++) Assert.True(seen[i], $"{looks[i]} shows nothing");
        // The monitor's camera draws into the image its screen shows.
        var monitorCam = w.Find("Monitor Camera")!.GetComponent<Camera>()!;
        var screen = w.Find("Monitor/Screen")!.GetComponent<MeshRenderer>()!;
        Assert.Same(monitorCam.TargetImage, screen.SharedMaterial!.MainTexture);
    }
}
