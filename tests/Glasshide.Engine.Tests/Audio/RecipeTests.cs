/*
 * Checks sounds made from recipes: that making them is repeatable, that the game's own sounds are
 * usable, and that bad recipe data gives an error with the right file and path. The tests go in
 * through a World, whose audio loads clips by name and whose content checks scenes, or through the
 * clip factory and AudioClip directly. Tests of faulty data write their files to a TempContent
 * folder and give it to the World as its content root, so files must be written before the check
 * or load that reads them.
 */
using System.Text.Json;
using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Tests.Audio;

public class RecipeTests
{
    /// <summary>
    /// Names resolved by LoadClip in a World with default options. A name added here is put through
    /// the level, length and ending checks below.
    /// </summary>
    private static readonly string[] GameSounds =
    {
        "shot", "reload", "glass", "stone", "yelp", "lose", "cheer", "engine", "ambience", "click", "casing", "impact", "weaponShot",
    };

    public static TheoryData<string> Sounds() => new(GameSounds);

    [Fact]
    public void Recipes_give_the_same_samples_every_time()
    {
        // Two worlds, so the second clip is made afresh rather than taken from the first one's cache.
        using var a = new World();
        using var b = new World();
        foreach (var name in new[] { "shot", "ambience" })
        {
            var first = a.Audio.LoadClip(name);
            // The second request for a name returns the same clip object, not an equal copy.
            Assert.Same(first, a.Audio.LoadClip(name));
            Assert.True(first.CopySamples().SequenceEqual(b.Audio.LoadClip(name).CopySamples()), $"{name} differs between two makes");
        }

        // Noise depends on the seed, so the same recipe with another one must give other samples.
        // The first clip keeps the samples made with seed 1 when the recipe is changed afterwards.
        var recipe = new SoundRecipe { Seed = 1, Layers = { new SoundLayer { Wave = "pink", Duration = 0.1f } } };
        var seeded = AudioClip.FromRecipe(recipe);
        recipe.Seed = 2;
        Assert.False(seeded.CopySamples().SequenceEqual(AudioClip.FromRecipe(recipe).CopySamples()));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_game_sound_is_made_and_loops_close_without_a_click(string name)
    {
        using var world = new World();
        var clip = world.Audio.LoadClip(name);
        var s = clip.CopySamples();
        Assert.InRange(clip.Length, 0.01f, 10f);
        float peak = 0;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs(x));
        // The lower bound catches a sound that came out silent, the upper one a sound beyond full
        // scale.
        Assert.InRange(peak, 0.1f, 1f);
        if (!clip.IsLoop)
        {
            // A one-shot fades to nothing at its end.
            for (int c = 0; c < clip.Channels; c++) Assert.True(Math.Abs(s[s.Length - clip.Channels + c]) < 1e-3f);
            return;
        }
        // Channels are checked one by one, as a click may sit in just one of them.
        for (int c = 0; c < clip.Channels; c++)
        {
            // The step from the last sample to the first is no larger than the steps around it.
            float Sample(int frame) => s[(((frame % clip.Frames) + clip.Frames) % clip.Frames) * clip.Channels + c];
            // Sample wraps its index in both directions: % keeps the sign in C#, so -1 has the
            // clip's frame count added and becomes the last frame.
            float seam = Math.Abs(Sample(0) - Sample(-1));
            float around = 0;
            for (int f = -2000; f < 2000; f++)
            {
                // The step into frame 0 is the seam itself. Counting it would raise the limit it
                // is measured against, and the check could not fail.
                if (f != 0) around = Math.Max(around, Math.Abs(Sample(f) - Sample(f - 1)));
            }
            // The factor gives some slack: beside a largest step of 0.02, a seam of up to 0.03
            // passes.
            Assert.True(seam <= around * 1.5f, $"{name} channel {c}: seam step {seam} against {around} around it");
        }
    }

    /// <summary>
    /// The columns are the recipe, the JSON path of the error and a part of its message. A missing
    /// field is reported at the path it would have had, as with the sine layer that has no
    /// duration, and a contour out of order at the later point, index 1.
    /// </summary>
    public static TheoryData<string, string, string> BadRecipes() => new()
    {
        { """{ "layers": [] }""", "$.layers", "at least one layer" },
        { """{ "layers": [ { "wave": "sinus", "duration": 0.1 } ] }""", "$.layers[0].wave", "unknown wave 'sinus'" },
        { """{ "layers": [ { "wave": "sine", "frequency": 0, "duration": 0.1 } ] }""", "$.layers[0].frequency", "must be 1 to 20000 Hz, not 0" },
        { """{ "layers": [ { "wave": "sine", "freq": 440, "duration": 0.1 } ] }""", "$.layers[0].freq", "no field 'freq'" },
        { """{ "layers": [ { "wave": "sine", "duration": "long" } ] }""", "$.layers[0].duration", "expects a number" },
        { """{ "layers": [ { "wave": "sine" } ] }""", "$.layers[0].duration", "would never end" },
        { """{ "loop": true, "layers": [ { "wave": "pink" } ] }""", "$.loop", "needs a 'length'" },
        { """{ "layers": [ { "wave": "saw", "duration": 0.1, "filters": [ { "type": "comb" } ] } ] }""", "$.layers[0].filters[0].type", "unknown filter type 'comb'" },
        { """{ "layers": [ { "wave": "sine", "duration": 0.1, "repeat": { "count": 1000 } } ] }""", "$.layers[0].repeat.count", "1 to 200" },
        { """{ "layers": [ { "wave": "sine", "duration": 0.1, "contour": [ [0.2, 400], [0.1, 500] ] } ] }""", "$.layers[0].contour[1]", "time order" },
        { """[1, 2]""", "$", "is an object with 'layers'" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void Bad_recipe_file_is_one_clear_error_naming_the_file_and_path(string recipe, string jsonPath, string phrase)
    {
        // Declared before the world, so it is disposed after it and the folder is deleted last.
        using var content = new TempContent();
        content.Write("sounds/bad.json", recipe);
        // The scene names the sound, yet the error must point into the sound's own file, where the
        // mistake is.
        content.Write("scenes/uses.json", """{ "objects": [ { "name": "box", "components": [ { "type": "AudioSource", "clip": "bad" } ] } ] }""");
        using var world = new World(new WorldOptions { ContentRoot = content.Root });

        var errors = world.Content.CheckScene("uses", out var prepared);
        // A scene with an error yields nothing that could be built.
        Assert.Null(prepared);
        var error = Assert.Single(errors);
        Assert.Equal("content/sounds/bad.json", error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(phrase, error.Message);
        // --check finds it too, once, even though it is also a file of its own.
        Assert.Single(world.Content.CheckAll());
    }

    /// <summary>
    /// The value is pasted into the scene as raw JSON, so names carry their own quotes while the
    /// number and the inline recipe do not.
    /// </summary>
    [Theory]
    [InlineData("\"nope\"", "no sound 'nope'")]
    [InlineData("\"../scenes/uses\"", "leaves the content folder")]
    [InlineData("12", "a clip is the name of a sound")]
    [InlineData("""{ "layers": [ { "wave": "noise", "duration": 0.1, "gain": -1 } ] }""", "'gain' must be 0 to 10")]
    public void Bad_clip_in_scene_data_is_an_error_at_the_field(string value, string phrase)
    {
        using var content = new TempContent();
        content.Write("scenes/uses.json", $$"""{ "objects": [ { "name": "box", "components": [ { "type": "AudioSource", "clip": {{value}} } ] } ] }""");
        using var world = new World(new WorldOptions { ContentRoot = content.Root });

        var error = Assert.Single(world.Content.CheckScene("uses", out _));
        Assert.Equal("content/scenes/uses.json", error.File);
        // Compared by its start, because a mistake inside an inline recipe is reported deeper than
        // the clip field.
        Assert.StartsWith("$.objects[0].components[0].clip", error.JsonPath);
        Assert.Contains(phrase, error.Message);
    }

    [Fact]
    public void Scene_data_names_clips_and_inline_recipes()
    {
        using var content = new TempContent();
        content.Write("sounds/beep.json", """{ "layers": [ { "wave": "sine", "frequency": 1000, "duration": 0.05 } ] }""");
        content.Write("scenes/uses.json", """
            { "objects": [
              { "name": "a", "components": [ { "type": "AudioSource", "clip": "beep", "playOnStart": true } ] },
              { "name": "b", "components": [ { "type": "AudioSource", "clip": { "name": "hum", "loop": true, "length": 0.5, "layers": [ { "wave": "saw", "frequency": 110 } ] }, "loop": true } ] }
            ] }
            """);
        using var world = new World(new WorldOptions { ContentRoot = content.Root });
        Assert.True(world.LoadSceneNow("uses"));

        var a = world.Find("a")!.GetComponent<AudioSource>()!;
        var b = world.Find("b")!.GetComponent<AudioSource>()!;
        Assert.Equal("beep", a.Clip!.Name);
        // No frame has run yet: playOnStart takes effect while the scene is loaded.
        Assert.True(a.IsPlaying);
        Assert.Equal("hum", b.Clip!.Name);
        Assert.True(b.Clip.IsLoop);
        // Half a second at 44100 samples per second. The length comes from the recipe, since its
        // layer has no duration.
        Assert.Equal(22050, b.Clip.Frames);
    }
}

/// <summary>A content folder of its own for a test, removed afterwards.</summary>
internal sealed class TempContent : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time apart. The scenes folder
    /// is there even if nothing is written to it.
    /// </summary>
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), $"glasshide-content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
    }

    public string Root { get; }

    /// <summary>
    /// Makes the folders on the way to the file, so a path such as sounds/bad.json needs no
    /// preparation. An existing file is replaced.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// Checks that clips made in advance by the factory are the very objects later requests receive,
/// and that errors wait for those requests.
/// </summary>
public class ClipsMadeAheadTests
{
    [Fact]
    public void Sounds_made_ahead_in_parallel_are_the_ones_the_build_takes_and_a_bad_one_is_left_for_it_to_report()
    {
        using var world = new World();
        using var fresh = new World();
        var factory = (ClipFactory)world.Content.Assets.Find(typeof(AudioClip))!;
        var at = new DataOrigin("test", "$");
        // The document is left undisposed because its RootElement reads from it, and the elements
        // are used until the end of the test.
        JsonElement Value(string json) => JsonDocument.Parse(json).RootElement;
        string inPlace = """{"name": "blip", "layers": [{"wave": "sine", "frequency": 440, "duration": 0.05}]}""";
        var values = new[] { "\"shot\"", "\"ambience\"", "\"shot\"", inPlace, "\"no-such-sound\"", """{"layers": 3}""" }.Select(Value).ToList();

        int before = factory.MadeCount;
        factory.MakeAhead(values.Select(v => (v, new AssetContext(world.Content, at))).ToList(), world.Content.Assets.Sync);
        // Six values make three clips: "shot" appears twice and counts once, and the last two
        // cannot be made. MakeAhead must pass over those without throwing.
        Assert.Equal(before + 3, factory.MadeCount);

        foreach (var name in new[] { "shot", "ambience" })
        {
            var made = world.Audio.LoadClip(name);
            // Loading by name and creating from scene data must meet in the same clip, or the work
            // done ahead would be repeated.
            Assert.Same(made, factory.Create(Value($"\"{name}\""), new AssetContext(world.Content, at)));
            Assert.True(made.CopySamples().SequenceEqual(fresh.Audio.LoadClip(name).CopySamples()), $"{name} made ahead differs from one made at once");
        }
        // A recipe written in place is shared too: creating twice from the same element gives one
        // clip.
        Assert.Same(factory.Create(values[3], new AssetContext(world.Content, at)), factory.Create(values[3], new AssetContext(world.Content, at)));
        // The unknown name and the recipe whose layers are a number throw when they are asked for,
        // where the caller can report them with their origin.
        foreach (var bad in values.Skip(4))
            Assert.Throws<SceneDataException>(() => factory.Create(bad, new AssetContext(world.Content, at)));
    }
}
