/*
 * Writes a one-object scene file from a JSON fragment, then either loads it through a headless
 * host or only checks it for errors. The loading test inspects the mesh, material and light that
 * come out and loads the same scene twice to compare references. The checking test feeds one
 * faulty component per row and expects a single error. The test framework makes a new instance for
 * each case, so each works in its own temporary folder, deleted afterwards.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Rendering;

/// <summary>Mesh, texture and material recipes as scene data writes them, and the errors bad ones give.</summary>
public sealed class RenderingDataTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "glasshide-render-" + Guid.NewGuid().ToString("N"));

    public RenderingDataTests() => Directory.CreateDirectory(Path.Combine(root, "scenes"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Only writes the scene and points a host at the folder. The caller still has to load or check
    /// "s", and owns the host, which its using statement disposes before the folder is deleted.
    /// </summary>
    private HeadlessHost Host(string components)
    {
        File.WriteAllText(Path.Combine(root, "scenes", "s.json"),
            "{ \"objects\": [ { \"name\": \"Thing\", \"components\": [ " + components + " ] } ] }");
        return new HeadlessHost(new WorldOptions { ContentRoot = root, Seed = 1 });
    }

    [Fact]
    public void Equal_recipes_share_one_asset_and_build_what_they_name()
    {
        using var host = Host("""
            { "type": "MeshRenderer", "mesh": { "box": [1, 2, 3] }, "material": { "color": "#ff0000", "texture": { "checker": { "cells": 4, "size": 64 } }, "tiling": [2, 3] } },
            { "type": "Light", "kind": "Point", "range": 4 }
            """);
        Assert.True(host.LoadScene("s"));
        var thing = host.World.Find("Thing")!;
        var r = thing.GetComponent<MeshRenderer>()!;
        // The box is centred on its origin, so sizes 1, 2 and 3 give half extents of 0.5, 1 and
        // 1.5.
        Assert.Equal(new Bounds(new(-0.5f, -1f, -1.5f), new(0.5f, 1f, 1.5f)), r.Mesh!.Bounds);
        var m = r.SharedMaterial!;
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(64, m.MainTexture!.Width);
        Assert.Equal(new System.Numerics.Vector2(2, 3), m.GetTextureScale(Material.MainTextureName));
        Assert.Equal(LightKind.Point, thing.GetComponent<Light>()!.Kind);

        // Loading again hands out the same mesh and material: equal recipes batch.
        Assert.True(host.LoadScene("s"));
        // Looked up anew after the second load, so the comparison is between what each load handed
        // out.
        var again = host.World.Find("Thing")!.GetComponent<MeshRenderer>()!;
        Assert.Same(r.Mesh, again.Mesh);
        Assert.Same(m, again.SharedMaterial);
    }

    [Theory]
    [InlineData("{ \"type\": \"MeshRenderer\", \"mesh\": \"teapot\" }", "teapot")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"mesh\": { \"sphere\": { \"radius\": -1 } } }", "radius")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"mesh\": { \"sphere\": { \"radiu\": 1 } } }", "radiu")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"mesh\": { \"box\": 1, \"sphere\": 1 } }", "sphere")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"mesh\": { \"terrain\": { \"resolution\": 400 } } }", "resolution")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"mesh\": { \"extrude\": { \"outline\": [[0, 0], [1, 0]] } } }", "outline")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"mesh\": { \"recipe\": \"../outside\" } }", "../outside")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"material\": { \"colour\": \"#ffffff\" } }", "colour")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"material\": { \"color\": [1, 1, 1, 0.5] } }", "color")]
    [InlineData("{ \"type\": \"MeshRenderer\", \"material\": { \"texture\": { \"checker\": { \"size\": 100 } } } }", "size")]
    [InlineData("{ \"type\": \"ParticleEmitter\", \"texture\": \"sparkle\" }", "sparkle")]
    public void A_bad_recipe_is_one_error_naming_the_file_and_the_bad_name(string component, string badName)
    {
        // Building the host must not fail on the bad recipe: the error is expected from the check
        // below, and nothing is prepared when there is one.
        using var host = Host(component);
        var errors = host.World.Content.CheckScene("s", out var prepared);

        Assert.Null(prepared);
        var e = Assert.Single(errors);
        Assert.Equal(badName, e.Name);
        Assert.Contains("s.json", e.File);
    }
}
