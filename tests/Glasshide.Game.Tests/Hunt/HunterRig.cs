/*
 * Runs the hunter in a small world whose content folder exists only for one rig. The HunterRig
 * constructor copies the real templates, animations and sounds into a temporary folder, writes the
 * JSON scene beside them, loads it in a headless host and runs one frame. Tests then reach objects
 * by path through Find, which the Hunter, Spy and Controller properties also use. An animation
 * event arrives at EventSpy, which records it in Calls and passes it to the nv component on the
 * same object. Dispose has to be called to remove the folder.
 */
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Game.Hunt;

namespace Glasshide.Game.Tests.Hunt;

/// <summary>
/// Sits before <see cref="nv"/> on the hunter, so the hunter's clips reach it first: it notes each event with
/// the game time and hands it on unchanged.
/// </summary>
public sealed class EventSpy : Behaviour
{
    /// <summary>
    /// Entries stand in order of arrival. Rounds is the hunter's sodan at the moment of the note,
    /// so whether a method notes before or after its forwarding call decides which count is kept.
    /// </summary>
    public readonly List<(string Name, double Time, int Rounds)> Calls = new();

    private nv Hunter => Object.GetComponent<nv>()!;

    private void Note(string name) => Calls.Add((name, World.Clock.GameTime, Hunter.sodan));

    /// <summary>
    /// This name and the three below must stay equal to the event names in the clips, since that is
    /// how an event finds its method. The tests compare the same strings, taken here with nameof.
    /// </summary>
    public void anbam()
    {
        Note(nameof(anbam));
        Hunter.anbam();
    }

    public void vebt()
    {
        Note(nameof(vebt));
        Hunter.vebt();
    }

    public void thaydan()
    {
        Note(nameof(thaydan));
        Hunter.thaydan();
    }

    /// <summary>
    /// Here the hunter acts first and the note follows, the reverse of the other events, so Rounds
    /// holds the count after the load. From an empty magazine six loads are noted as 1 to 6; noting
    /// first would give 0 to 5.
    /// </summary>
    public void checkthaydan()
    {
        Hunter.checkthaydan();
        Note(nameof(checkthaydan));
    }

    public int Count(string name) => Calls.Count(c => c.Name == name);
}

/// <summary>
/// A content folder with the real templates, clips and sounds and one small scene of the hunter's rig: the
/// hunter with its controller and rifle, the pools a shot draws from, the sound bank, the fire button, the
/// magazine and life icons and the lose panel.
/// </summary>
public sealed class HunterRig : IDisposable
{
    /// <summary>
    /// The type and field names are tied to the C# classes as text, so a rename there has to be
    /// repeated here. EventSpy must stay listed before nv, or the clips would no longer reach it
    /// first. Paths with a leading slash start at the scene's roots, the others at the hunter
    /// itself. The Lose panel starts inactive, so seeing it active means something showed it.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Hunter",
              "components": [
                { "type": "EventSpy" },
                { "type": "nv", "cu": "/Smoke", "ef": "Main Camera/Rifle/Body/Muzzle", "ravo": "Main Camera/Rifle/Body/Ejector",
                  "tongvo": "/Casings", "i": "/Canvas/Fire", "bt": "/Canvas/Fire", "ban": "crosshair", "reload": "reload",
                  "lodan": ["/Canvas/A0", "/Canvas/A1", "/Canvas/A2", "/Canvas/A3", "/Canvas/A4", "/Canvas/A5"],
                  "mau": ["/Canvas/L0", "/Canvas/L1", "/Canvas/L2"], "panlose": "/Canvas/Lose" },
                { "type": "AnimationController", "defaultState": "dung", "states": [
                  { "name": "dung", "clip": "animations/hunt/dung" },
                  { "name": "ban", "clip": "animations/hunt/ban" },
                  { "name": "thaydan", "clip": "animations/hunt/thaydan" } ] }
              ],
              "children": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0.5, 0],
                  "components": [ { "type": "Camera", "fieldOfView": 62 } ],
                  "children": [ { "use": "templates/hunt/rifle" } ] }
              ] },
            { "name": "Casings", "children": [ { "use": "templates/hunt/casing", "name": "C{i}", "repeat": 3 } ] },
            { "name": "Smoke", "components": [ { "type": "cu" } ], "children": [ { "use": "templates/hunt/smoke", "name": "S{i}", "repeat": 3 } ] },
            { "name": "Bullets", "position": [0, -5, 0], "components": [ { "type": "chuadan1" } ],
              "children": [ { "use": "templates/hunt/bullet", "name": "B{i}", "repeat": 3 } ] },
            { "name": "Impacts", "components": [ { "type": "tongvogo" } ], "children": [ { "use": "templates/hunt/impact", "name": "I{i}", "repeat": 2 } ] },
            { "name": "Sound",
              "components": [ { "type": "AudioSource" },
                { "type": "sound", "au": ".", "ban": "shot", "thaydan": "reload", "kinhvo": "glass", "dabay": "stone", "amthua": "lose", "yahoo": "cheer", "gauchet": "yelp" } ],
              "children": [ { "name": "Ambience" } ] },
            { "name": "Canvas",
              "children": [
                { "name": "Fire", "components": [
                  { "type": "ImageWidget", "sprite": "crosshair", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "size": [100, 100] },
                  { "type": "ButtonWidget", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "size": [100, 100],
                    "onClick": [ { "target": "/Hunter", "method": "clikban" } ] } ] },
                { "name": "A0", "components": [ { "type": "ImageWidget", "sprite": "bullet" } ] },
                { "name": "A1", "components": [ { "type": "ImageWidget", "sprite": "bullet" } ] },
                { "name": "A2", "components": [ { "type": "ImageWidget", "sprite": "bullet" } ] },
                { "name": "A3", "components": [ { "type": "ImageWidget", "sprite": "bullet" } ] },
                { "name": "A4", "components": [ { "type": "ImageWidget", "sprite": "bullet" } ] },
                { "name": "A5", "components": [ { "type": "ImageWidget", "sprite": "bullet" } ] },
                { "name": "L0", "components": [ { "type": "ImageWidget", "sprite": "heart" } ] },
                { "name": "L1", "components": [ { "type": "ImageWidget", "sprite": "heart" } ] },
                { "name": "L2", "components": [ { "type": "ImageWidget", "sprite": "heart" } ] },
                { "name": "Lose", "active": false, "components": [ { "type": "PanelWidget", "size": [300, 200] } ] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// Each rig gets a folder of its own, so tests running side by side don't share files. The
    /// initialiser runs before the constructor body, which can therefore write into it at once.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("glasshide-rig-").FullName;

    public HunterRig()
    {
        var content = ContentLibrary.FindDefaultRoot();
        // Copying keeps the rig scene out of the real content folder while the clips and templates
        // under test stay the real ones.
        foreach (var folder in new[] { "templates", "animations", "sounds" }) Copy(Path.Combine(content, folder), Path.Combine(root, folder));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "rig.json"), Scene);
        // The host comes after the files because it reads its content from root. The seed is fixed
        // so that random choices repeat from run to run. Both assemblies are needed: the game's
        // for its components, and this one because the scene names EventSpy.
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = 1,
            ContentRoot = root,
            ComponentAssemblies = new[] { GameAssembly.Instance, typeof(EventSpy).Assembly },
        });
        // The name is that of rig.json without its extension. Asserting here makes a broken scene
        // fail with a clear message, not later as a missing object.
        Assert.True(Host.LoadScene("rig"), "the rig scene loads");
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public nv Hunter => Find("/Hunter").GetComponent<nv>()!;

    public EventSpy Spy => Find("/Hunter").GetComponent<EventSpy>()!;

    public Glasshide.Engine.Animation.AnimationController Controller => Find("/Hunter").GetComponent<Glasshide.Engine.Animation.AnimationController>()!;

    /// <summary>The object at a path from the roots, shown or not.</summary>
    public SceneObject Find(string path)
    {
        // The limit of 2 cuts off only the root's name: "/Hunter/Main Camera/Rifle" gives "Hunter"
        // and "Main Camera/Rifle", and the second part goes to Transform.Find whole. A path with a
        // single step is the root itself.
        var steps = path.TrimStart('/').Split('/', 2);
        var root = World.RootObjects.FirstOrDefault(r => r.Name == steps[0]);
        var found = steps.Length == 1 ? root?.Transform : root?.Transform.Find(steps[1]);
        // A wrong path ends here with the path in the message, so callers needn't check for null.
        return found?.Object ?? throw new InvalidOperationException($"nothing at {path}");
    }

    public void Dispose()
    {
        // The host is shut down before the folder it works from is deleted.
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Copies the files of one level, then calls itself for each subfolder. File.Copy without the
    /// overwrite flag throws if the target exists, which the fresh root rules out.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
