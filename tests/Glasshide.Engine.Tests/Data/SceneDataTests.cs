/*
 * Writes small JSON scenes and templates into a temporary content folder, builds a world over it,
 * and checks either the errors the content checker returns or the objects a load creates. Holder
 * is the component the JSON fills: it has fields of many kinds, so one scene can exercise numbers,
 * colours, references, templates and method bindings. Good and Pebble serve the success test, and
 * the Broken table feeds the failure theory. Tests share only constant text, since each makes its
 * own folder and world, and the world is disposed before the folder under it.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Tests.Data;

/// <summary>
/// The JSON names this type and its fields exactly as spelled here, lower case included. Renaming
/// one breaks the scenes below and the expected error texts, such as the hint that offers 'count'
/// for 'cuont'.
/// </summary>
public sealed class Holder : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Vector3 point;
    public Color tint;
    public LayerMask mask;
    /// <summary>
    /// Filled from a path to an object, while spot takes a Transform and probe a component found on
    /// the object the path leads to. The three share one path syntax but differ in what is stored.
    /// </summary>
    public SceneObject? target;
    public Transform? spot;
    public Probe? probe;
    public Transform[] points = Array.Empty<Transform>();
    public List<SceneObject> things = new();
    public SceneObject? model;
    public MethodBinding? onPress;
    public int Pressed;

    public void press() => Pressed++;

    /// <summary>
    /// Adds its argument, so Pressed shows that the bound value arrived and not merely that some
    /// method ran.
    /// </summary>
    public void pressWith(int n) => Pressed += n;
}

public class SceneDataTests
{
    /// <summary>
    /// Paths without a leading slash start at the object that holds the component, so "Arm" is
    /// Hub's child and "." is Hub itself; "/Other" starts at the scene's roots. Hub refers to Arm
    /// and Other before either is declared, and Other is inactive, so references must resolve
    /// forward and reach inactive objects.
    /// </summary>
    private const string Good = """
    {
      // comments and trailing commas are fine
      "description": "a small test scene",
      "objects": [
        { "name": "Hub", "tag": "hub", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [
            { "type": "Holder", "count": 4, "speed": 2.5, "label": "hi", "flag": true, "point": [1, 0, 0],
              "tint": "#ff8000", "mask": [3, 5], "target": "Arm", "spot": "/Hub/Arm/Hand", "probe": "/Other",
              "points": ["Arm", "Arm/Hand"], "things": ["/Other"], "model": { "template": "templates/pebble" },
              "onPress": { "target": ".", "method": "pressWith", "arg": 2 } },
          ],
          "children": [
            { "name": "Arm", "children": [ { "name": "Hand" } ] },
            { "use": "templates/pebble", "name": "Pebble {i}", "repeat": 3, "step": [1, 0, 0],
              "components": [ { "type": "Probe", "Label": "copy" } ] },
          ] },
        { "name": "Other", "active": false, "components": [ { "type": "Probe" } ] },
      ],
    }
    """;

    /// <summary>
    /// The label differs from the "copy" that the scene writes over it, which lets the test tell an
    /// override from the template's own value. The child Look shows that a use brings the whole
    /// tree.
    /// </summary>
    private const string Pebble = """
    { "name": "pebble", "components": [ { "type": "Probe", "Label": "pebble" } ], "children": [ { "name": "Look" } ] }
    """;

    [Fact]
    public void A_good_scene_builds_with_values_references_templates_and_bindings()
    {
        using var content = new TempContent(("scenes/good.json", Good), ("templates/pebble.json", Pebble));
        using var t = TestWorlds.Create(content.Root);
        // Checks the scene and the template before anything is built, so a mistake in the test
        // data shows here as an error and not later as a missing object.
        Assert.Empty(t.World.Content.CheckAll());
        Assert.True(t.Host.LoadScene("good"));
        var hub = t.World.Find("Hub")!;
        var h = hub.GetComponent<Holder>()!;
        Assert.Equal((4, 2.5f, "hi", true), (h.count, h.speed, h.label, h.flag));
        // The hex pairs become fractions of 255: ff is 255/255 = 1, 80 is 128/255, and 00 is 0.
        Assert.Equal(new Color(1, 128 / 255f, 0), h.tint);
        // Layer numbers become bits: 3 gives 8, 5 gives 32, so the mask is 40.
        Assert.Equal((1 << 3) | (1 << 5), h.mask.Value);
        // Compares identity, because a reference must be the very object in the tree and not an
        // equal copy.
        Assert.Same(hub.Transform.Find("Arm")!.Object, h.target);
        Assert.Same(hub.Transform.Find("Arm/Hand"), h.spot);
        Assert.NotNull(h.probe);
        Assert.Equal(2, h.points.Length);
        Assert.Equal("Other", Assert.Single(h.things).Name);
        // A template reference holds the template itself, not a live object, so it can be
        // instantiated later.
        Assert.True(h.model!.IsTemplate);
        Assert.Equal("hub", hub.Tag);
        Assert.Equal(3, hub.Layer);

        // The {i} in the name counts from 0, so repeat 3 gives Pebble 0, Pebble 1 and Pebble 2.
        var pebbles = Enumerable.Range(0, 3).Select(i => hub.Transform.Find($"Pebble {i}")!).ToList();
        // Each copy is moved by its index times the step: 2 * (1, 0, 0) = (2, 0, 0), and the first
        // copy is not moved.
        Assert.Equal(new Vector3(2, 0, 0), pebbles[2].LocalPosition);
        Assert.Equal("copy", pebbles[0].Object.GetComponent<Probe>()!.Label);
        Assert.NotNull(pebbles[0].Find("Look"));

        // The binding in the JSON carries arg 2, so one call to pressWith takes Pressed from 0 to
        // 2.
        h.onPress!.Invoke();
        Assert.Equal(2, h.Pressed);

        // Instantiates after the scene has overridden its own pebbles. The label is still "pebble"
        // on this copy, which shows that the overrides changed the copies and left the template
        // alone.
        var copy = t.World.Instantiate(h.model, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal("pebble(Clone)", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal("pebble", copy.GetComponent<Probe>()!.Label);
        Assert.NotNull(t.World.Content.LoadTemplate("pebble"));
        Assert.Equal("a small test scene", t.World.Content.SceneNames().Select(n => { t.World.Content.CheckScene(n, out var p); return p!.Description; }).Single());
    }

    /// <summary>
    /// Each row pairs a scene with fragments that must all occur in the reported text. Most rows
    /// hold a single fault, so the message can be tied to it; indexes in the JSON paths count from
    /// 0. The ToString row shows that a method inherited from object cannot be bound, and the World
    /// row that an engine type which is no component is unknown as one. The last row leaves an
    /// object unclosed, so it fails in parsing, before any field is looked at.
    /// </summary>
    public static TheoryData<string, string[]> Broken => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", new[] { "$.objects[0].components[0].type", "unknown component type 'Nope'" } },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "cuont": 1 } ] } ] }""", new[] { "$.objects[0].components[0].cuont", "'Holder' has no field 'cuont'; did you mean 'count'?" } },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "onPress": { "method": "missing" } } ] } ] }""", new[] { "$.objects[0].components[0].onPress", "'missing'" } },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "onPress": { "method": "ToString" } } ] } ] }""", new[] { "'ToString'" } },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "count": "four" } ] } ] }""", new[] { "$.objects[0].components[0].count", "expects a whole number" } },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "spot": "Nowhere" } ] } ] }""", new[] { "'Nowhere'", "no object" } },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "probe": "." } ] } ] }""", new[] { "has no Probe" } },
        { """{ "objects": [ { "use": "templates/../scenes/x" } ] }""", new[] { "$.objects[0].use", "leaves the content folder" } },
        { """{ "objects": [ { "use": "/etc/passwd" } ] }""", new[] { "$.objects[0].use", "not a path inside the content folder" } },
        { """{ "objects": [ { "use": "templates/absent" } ] }""", new[] { "does not exist" } },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "World" } ] } ] }""", new[] { "unknown component type 'World'" } },
        { """{ "objects": [ { "name": "A", "colour": 1 } ] }""", new[] { "$.objects[0].colour", "unknown object property 'colour'" } },
        { """{ "objects": [ { "name": "A" ] }""", new[] { "not valid JSON" } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_data_is_one_clear_error_naming_file_path_and_name_and_the_scene_does_not_start(string json, string[] expected)
    {
        using var content = new TempContent(("scenes/bad.json", json));
        using var t = TestWorlds.Create(content.Root);
        var errors = t.World.Content.CheckScene("bad", out var prepared);
        // Errors and a prepared scene exclude each other here: a scene with a fault hands back
        // nothing that could be built by mistake.
        Assert.Null(prepared);
        // Joins the errors so that a fragment may come from any of them, whether from its file,
        // path or message.
        var text = string.Join("\n", errors.Select(e => e.ToString()));
        Assert.StartsWith("content/scenes/bad.json", text);
        foreach (var e in expected) Assert.Contains(e, text);
        // Loading refuses by returning false and logging, not by throwing. The empty root list
        // shows that no half-built objects are left behind.
        Assert.False(t.Host.LoadScene("bad"));
        Assert.Empty(t.World.RootObjects);
        Assert.NotEmpty(t.LogLines.Errors);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_only_the_first()
    {
        // Holds three independent faults on one object: an unknown component, an unknown field and
        // a missing method. The last two share a component, so checking must go on after a bad
        // field.
        using var content = new TempContent(("scenes/bad.json", """
            { "objects": [ { "name": "A", "components": [
                { "type": "Nope" }, { "type": "Holder", "cuont": 1, "onPress": { "method": "missing" } } ] } ] }
            """));
        using var t = TestWorlds.Create(content.Root);
        var errors = t.World.Content.CheckAll();
        Assert.Equal(3, errors.Count);
        // Errors come in the order the faults stand in the file, and Name carries the offending
        // word alone.
        Assert.Equal(new[] { "Nope", "cuont", "missing" }, errors.Select(e => e.Name));
    }

    [Fact]
    public void Copies_of_nested_templates_take_their_own_overrides_and_a_template_checked_alone_answers_only_for_its_file()
    {
        // The scene uses branch, which uses leaf twice, so overrides apply at two depths: branch
        // moves the Tip under R, and the scene relabels L in both B copies. Override keys are
        // paths below the object that writes them. The use in wrong.json gives no name, so its
        // child is called "leaf" after the template, and the override finds it by that.
        using var content = new TempContent(
            ("templates/leaf.json", """{ "name": "leaf", "components": [ { "type": "Probe", "Label": "leaf" } ], "children": [ { "name": "Tip" } ] }"""),
            ("templates/branch.json", """
                { "name": "branch", "children": [ { "use": "templates/leaf", "name": "L" }, { "use": "templates/leaf", "name": "R" } ],
                  "overrides": { "R/Tip": { "position": [0, 2, 0] } } }
                """),
            ("templates/wrong.json", """{ "name": "wrong", "children": [ { "use": "templates/leaf" } ], "overrides": { "leaf": { "components": [ { "type": "Probe", "Label": 7 } ] } } }"""),
            ("scenes/tree.json", """
                { "objects": [
                  { "use": "templates/branch", "name": "B{i}", "repeat": 2, "step": [5, 0, 0],
                    "overrides": { "L": { "components": [ { "type": "Probe", "Label": "left" } ] } } },
                  { "use": "templates/branch", "name": "Plain" } ] }
                """));
        using var t = TestWorlds.Create(content.Root);
        var errors = t.World.Content.CheckAll();
        // Only the template that writes the bad label answers for it; the templates it uses check clean.
        var only = Assert.Single(errors);
        // The path leads to the override in the file that wrote it, not into leaf.json where the
        // Probe is declared.
        Assert.Equal(("content/templates/wrong.json", "$.overrides[\"leaf\"].components[0].Label"), (only.File, only.JsonPath));
        // The tree loads although wrong.json has an error, because the scene does not use that
        // template.
        Assert.True(t.Host.LoadScene("tree"));
        string Label(string path) => t.World.Content.FindByPath(path)!.GetComponent<Probe>()!.Label;
        // The scene's override reaches L in both repeats and leaves R with the label from leaf.
        Assert.Equal(("left", "leaf", "left", "leaf"), (Label("/B0/L"), Label("/B0/R"), Label("/B1/L"), Label("/B1/R")));
        // Plain uses the same template without the override, so a "left" here would mean that the
        // B copies had changed shared data.
        Assert.Equal(("leaf", "leaf"), (Label("/Plain/L"), Label("/Plain/R")));
        // This offset comes from the override inside branch, so Plain has it too; the Tip under L
        // keeps its zero position.
        Assert.Equal(new Vector3(0, 2, 0), t.World.Content.FindByPath("/Plain/R/Tip")!.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, t.World.Content.FindByPath("/B1/L/Tip")!.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 0, 0), t.World.Content.FindByPath("/B1")!.Transform.LocalPosition);
        Assert.NotNull(t.World.Content.LoadTemplate("leaf"));
    }

    [Fact]
    public void A_template_that_links_out_of_the_content_folder_is_refused()
    {
        using var content = new TempContent(("scenes/s.json", """{ "objects": [ { "use": "templates/out" } ] }"""));
        // The random part of the name keeps runs at the same time from writing to one file.
        var outside = Path.Combine(Path.GetTempPath(), "glasshide-outside-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        File.WriteAllText(outside, """{ "name": "x" }""");
        Directory.CreateDirectory(Path.Combine(content.Root, "templates"));
        // The link lies inside the content folder and its path looks ordinary, so checking the
        // path text alone would let it through; the link itself has to be noticed. Creating one
        // must be permitted on the machine that runs the test.
        File.CreateSymbolicLink(Path.Combine(content.Root, "templates", "out.json"), outside);
        using var t = TestWorlds.Create(content.Root);
        var errors = t.World.Content.CheckScene("s", out _);
        Assert.Contains("link", Assert.Single(errors).Message);
        File.Delete(outside);
    }

    [Fact]
    public void A_scene_load_keeps_marked_objects_and_builds_the_new_scene_at_the_end_of_the_frame()
    {
        using var content = new TempContent(
            ("scenes/one.json", """{ "objects": [ { "name": "Keep", "components": [ { "type": "Probe" } ] }, { "name": "Drop" } ] }"""),
            ("scenes/two.json", """{ "objects": [ { "name": "Fresh", "components": [ { "type": "Probe" } ] } ] }"""));
        using var t = TestWorlds.Create(content.Root);
        t.Host.LoadScene("one");
        // Both objects are held in variables because a name lookup could not report later whether
        // they were destroyed.
        var keep = t.World.Find("Keep")!;
        var drop = t.World.Find("Drop")!;
        keep.KeepOnSceneLoad();
        t.Host.RunFrame();
        // Only asks for the change. Drop is still found right after the call, and the swap happens
        // within the next RunFrame, unlike the host's LoadScene above, whose objects can be found
        // at once.
        t.World.LoadScene("two");
        Assert.NotNull(t.World.Find("Drop"));
        t.Host.RunFrame();
        Assert.True(drop.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(t.World.Find("Fresh"));
        Assert.Equal("two", t.World.SceneName);
        var fresh = t.World.Find("Fresh")!.GetComponent<Probe>()!;
        // The new objects are created and enabled by the end of the frame that swaps scenes, but
        // their start waits for the following frame, where it becomes the third entry.
        Assert.Equal(new[] { "p.create", "p.enable" }, fresh.Journal);
        t.Host.RunFrame();
        Assert.Equal("p.start", fresh.Journal[2]);
    }
}
