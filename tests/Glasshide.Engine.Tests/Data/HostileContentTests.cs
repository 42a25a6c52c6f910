/*
 * Feeds deliberately broken or oversized content to the content check and the scene loader. A row
 * holds a name, a delegate that writes files into a temporary content folder, and the file, JSON
 * path and words expected in the error. The test runs the delegate, creates a world on that
 * folder, calls CheckAll and then LoadScene for scene s, and measures time and allocation over
 * both. The helpers write what the rows share: a scene, raw bytes, a named pipe or a chain of
 * templates.
 */
using System.Diagnostics;
using System.Text;

namespace Glasshide.Engine.Tests.Data;

/// <summary>
/// Content written to break the game: each row is refused by the check and by the load with one error that names
/// the file and the JSON path, in bounded time and memory, and never an exception.
/// </summary>
public class HostileContentTests
{
    /// <summary>
    /// The argument is the inside of the objects array, pasted in as text. That lets a row hold
    /// 1e39, past the largest float (about 3.4e38), or 1e400, past the largest double (about
    /// 1.8e308). With two dollar signs only doubled braces are filled in, so {i} reaches the file
    /// as it stands.
    /// </summary>
    private static void Scene(TempContent c, string objects) => c.Write("scenes/s.json", $$"""{ "description": "hostile", "objects": [ {{objects}} ] }""");

    /// <summary>
    /// Writes bytes as given, since text passed through an encoder would come out as valid UTF-8.
    /// </summary>
    private static void Bytes(TempContent c, string relative, byte[] bytes)
    {
        var full = Path.Combine(c.Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks the reader, so the content code must find out the
    /// kind of file before it reads. Needs the Unix mkfifo command.
    /// </summary>
    private static void Fifo(TempContent c, string relative)
    {
        var full = Path.Combine(c.Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var p = Process.Start(new ProcessStartInfo("mkfifo", full) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    /// <summary>A scene whose first object uses templates/t0, which uses t1, and so on to t(n-1).</summary>
    private static void Chain(TempContent c, int n, int fanOut = 1)
    {
        Scene(c, """{ "use": "templates/t0" }""");
        for (int i = 0; i < n; i++)
        {
            // Copies multiply from level to level: with three templates and a fan-out of 1000, one
            // t0 holds 1,000 t1 and these hold 1,000,000 t2, far above the 20,000 allowed. The
            // last template gets an empty list, which ends the chain.
            string children = i + 1 < n ? $$"""[ { "use": "templates/t{{i + 1}}", "repeat": {{fanOut}} } ]""" : "[]";
            c.Write($"templates/t{i}.json", $$"""{ "name": "t{{i}}", "components": [ { "type": "Probe" } ], "children": {{children}} }""");
        }
    }

    private static byte[] Utf8With(string text, string marker, byte[] bad)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Finds the first occurrence, so the marker must not appear earlier in the text. It must
        // be there, as -1 would make the slice throw, and must be ASCII, as the cut below counts
        // its characters as bytes.
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(marker));
        return bytes[..at].Concat(bad).Concat(bytes[(at + marker.Length)..]).ToArray();
    }

    /// <summary>Rows: what is written, then the file, the JSON path and the words the error must hold.</summary>
    public static TheoryData<string, Action<TempContent>, string, string, string> Rows => new()
    {
        { "collider at 1e39", c => Scene(c, """{ "name": "A", "position": [1e39, 0, 0], "components": [ { "type": "SphereCollider" } ] }"""),
            "content/scenes/s.json", "$.objects[0].position", "beyond" },
        { "3.4e38 stepped over a repeat", c => Scene(c, """{ "name": "A{i}", "repeat": 10, "step": [3.4e38, 0, 0], "components": [ { "type": "SphereCollider" } ] }"""),
            "content/scenes/s.json", "$.objects[0].step", "beyond" },
        { "far once parents are placed", c => Scene(c, """{ "name": "A", "position": [900000, 0, 0], "children": [ { "name": "B", "position": [900000, 0, 0] } ] }"""),
            "content/scenes/s.json", "$.objects[0].children[0].position", "from the origin" },
        { "a collider too large once scaled", c => Scene(c, """{ "name": "A", "scale": 1000, "children": [ { "name": "B", "components": [ { "type": "SphereCollider", "radius": 50000 } ] } ] }"""),
            "content/scenes/s.json", "$.objects[0].children[0].components[0].radius", "may reach" },
        { "a field past any float", c => Scene(c, """{ "name": "A", "components": [ { "type": "SphereCollider", "radius": 1e400 } ] }"""),
            "content/scenes/s.json", "$.objects[0].components[0].radius", "beyond" },
        { "bad UTF-8 in a name", c => Bytes(c, "scenes/s.json", Utf8With("""{ "objects": [ { "name": "AxB" } ] }""", "x", [0xff])),
            "content/scenes/s.json", "$.objects[0].name", "not valid UTF-8" },
        { "bad UTF-8 in a template", c => { Scene(c, """{ "use": "templates/t" }"""); Bytes(c, "templates/t.json", Utf8With("""{ "name": "t", "tag": "a-b" }""", "-", [0xe2, 0x82])); },
            "content/templates/t.json", "$.tag", "not valid UTF-8" },
        { "wrong kind inside a value", c => Scene(c, """{ "name": "A", "components": [ { "type": "Camera", "targetImage": { "name": 5, "width": 8, "height": 8 } } ] }"""),
            "content/scenes/s.json", "$.objects[0].components[0].targetImage", "'name' is a text" },
        { "a chain of 3,000 templates", c => Chain(c, 3000),
            "content/scenes/s.json", "$.objects[0].use", "nests templates more than 16 deep" },
        { "repeat 1000 × 1000 × 1000", c => Scene(c, """{ "name": "A", "repeat": 1000, "children": [ { "name": "B", "repeat": 1000, "children": [ { "name": "C", "repeat": 1000 } ] } ] }"""),
            "content/scenes/s.json", "$.objects[0]", "at most 20,000 objects" },
        { "a thousand copies of 3,000 components", c => Scene(c, $$"""{ "name": "A{i}", "repeat": 1000, "components": [ {{string.Join(", ", Enumerable.Repeat("""{ "type": "Probe" }""", 3000))}} ] }"""),
            "content/scenes/s.json", "$.objects[0]", "components and field values" },
        { "three templates fanning out", c => Chain(c, 3, fanOut: 1000),
            "content/templates/t0.json", "$.children[0]", "at most 20,000 objects" },
        { "a combined mesh of 3,000 spheres", c => Scene(c, $$"""{ "name": "A", "components": [ { "type": "MeshRenderer", "mesh": { "combine": [ {{string.Join(", ", Enumerable.Repeat("""{ "mesh": "sphere" }""", 3000))}} ] } } ] }"""),
            "content/scenes/s.json", "$.objects[0].components[0].mesh", "at most 65,535" },
        { "a lathe of 100,000 points", c => Scene(c, $$"""{ "name": "A", "components": [ { "type": "MeshRenderer", "mesh": { "lathe": { "profile": [ {{string.Join(", ", Enumerable.Range(0, 100_000).Select(i => $"[1, {i}]"))}} ] } } } ] }"""),
            "content/scenes/s.json", "$.objects[0].components[0].mesh", "at most 256" },
        { "a sound of 100,000 layers", c => Scene(c, $$"""{ "name": "A", "components": [ { "type": "AudioSource", "clip": { "length": 30, "layers": [ {{string.Join(", ", Enumerable.Repeat("""{ "wave": "sine", "frequency": 440 }""", 100_000))}} ] } } ] }"""),
            "content/scenes/s.json", "$.objects[0].components[0].clip.layers", "at most 32 layers" },
        { "a sound too costly to make", c => Scene(c, """{ "name": "A", "components": [ { "type": "AudioSource", "clip": { "length": 30, "layers": [ { "wave": "saw", "frequency": 440, "unison": 8, "repeat": { "count": 200, "interval": 0.01 }, "filters": [ { "type": "lowpass", "cutoff": 900 }, { "type": "lowpass", "cutoff": 900 } ] } ] } } ] }"""),
            "content/scenes/s.json", "$.objects[0].components[0].clip.layers", "seconds of samples" },
        { "a thousand large textures", c => Scene(c, string.Join(", ", Enumerable.Range(0, 1000).Select(i => $$"""{ "name": "T{{i}}", "components": [ { "type": "MeshRenderer", "mesh": "quad", "material": { "texture": { "noise": { "size": 2048, "seed": {{i}} } } } } ] }"""))),
            "content/scenes/s.json", "$.objects[16].components[0].material.texture", "texture pixels of this scene" },
        { "a pipe as the scene", c => Fifo(c, "scenes/s.json"),
            "content/scenes/s.json", "$", "not a regular file" },
        { "a pipe as a template", c => { Scene(c, """{ "use": "templates/t" }"""); Fifo(c, "templates/t.json"); },
            "content/templates/t.json", "$", "not a regular file" },
        { "a pipe as a shader", c => { Scene(c, """{ "name": "A", "components": [ { "type": "MeshRenderer", "mesh": "quad", "material": { "shader": "odd" } } ] }"""); Fifo(c, "shaders/odd.0.frag"); },
            "content/shaders/odd.0.frag", "$", "not a regular file" },
        { "nesting past the JSON depth", c => c.Write("scenes/s.json", """{ "objects": """ + new string('[', 100_000) + new string(']', 100_000) + " }"),
            "content/scenes/s.json", "$ (line 1)", "not valid JSON" },
        { "a file of 17 MB", c => c.Write("scenes/s.json", """{ "description": " """ + new string('x', 17 << 20) + "\" }"),
            "content/scenes/s.json", "$", "larger than any content file" },
    };

    /// <summary>
    /// Limits apply to the composed result as well as to single values. A parent and a child each
    /// at 900000 put the child at 1,800,000, and the error names the child; a radius of 50000 under
    /// a scale of 1000 comes to 50,000,000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Hostile_content_is_one_clear_error_in_the_check_and_the_load_in_bounded_time_and_memory(
        string row, Action<TempContent> write, string file, string path, string words)
    {
        // Relies on the row name: a row that uses Fifo must have the word pipe in it, or it will
        // try to run mkfifo on Windows.
        if (OperatingSystem.IsWindows() && row.Contains("pipe")) return;
        using var content = new TempContent();
        write(content);
        using var t = TestWorlds.Create(content.Root);
        // Started after the world is built, so the limits cover just the check and the load.
        var clock = Stopwatch.StartNew();
        // Counts what this thread has allocated in total, including memory already collected, so
        // it bounds the work done and not the peak in use.
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        var errors = t.World.Content.CheckAll();
        Assert.False(t.Host.LoadScene("s"), row);

        long megabytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) >> 20;
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"{row}: {clock.Elapsed.TotalSeconds:0.0} s");
        // Has to hold for content that asks for far more: a thousand textures of 2048 × 2048 are
        // about 4.2 billion pixels, and the error is expected at index 16, once 16 of them have
        // used 67,108,864.
        Assert.True(megabytes < 400, $"{row}: {megabytes} MB allocated");
        // The path is compared as a prefix, so $.objects[0] also accepts an error deeper inside
        // that object. Other errors may stand beside the wanted one.
        var error = errors.FirstOrDefault(e => e.File == file && e.JsonPath.StartsWith(path, StringComparison.Ordinal) && e.Message.Contains(words));
        Assert.True(error != null, $"{row}: {string.Join("\n", errors.Take(5))}");
        // The load has to report the same problem on its own, as a log line that opens with the
        // file.
        Assert.Contains(t.LogLines.Errors, l => l.StartsWith(file, StringComparison.Ordinal) && l.Contains(words));
        // A refused scene leaves nothing behind, not even the objects ahead of the faulty one.
        Assert.Empty(t.World.RootObjects);
    }
}
