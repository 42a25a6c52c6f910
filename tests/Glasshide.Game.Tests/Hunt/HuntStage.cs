/*
 * Runs the real animal and bear templates inside a scene written from the JSON below. Start is the
 * way in: the constructor fills a temporary folder with content and the scene file and makes the
 * host on it, then Start loads the scene and runs one frame. Tests find an animal with Animal or
 * let it out with Release, turn seconds into frames with Frames, and watch the stone pool through
 * StonesOut and FirstStoneOut. Dispose ends the host and removes the folder.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Settings;
using Glasshide.Game.Hunt;

namespace Glasshide.Game.Tests.Hunt;

/// <summary>
/// A small stand-in for the game scene around the real animal and bear templates: the field's points and a
/// "d1" mark on the bear's first point, the hunter, the score, the sound bank, a pool of three stones and the
/// release manager holding the six animals. The real content is copied beside the stage's own scene file.
/// </summary>
internal sealed class HuntStage : IDisposable
{
    /// <summary>
    /// Each name serves both as the template's file name and, ignoring case, as the object's name
    /// below Animals. A new animal needs an entry in the scene's list as well.
    /// </summary>
    public static readonly string[] AnimalNames = { "rabbit", "fox", "boar", "deer", "wolf", "monkey" };

    /// <summary>
    /// One row for each name, so every animal passes or fails as a case of its own.
    /// </summary>
    public static TheoryData<string> Animals()
    {
        var data = new TheoryData<string>();
        foreach (var a in AnimalNames) data.Add(a);
        return data;
    }

    /// <summary>
    /// Names and paths here are what the tests look up, and the order of children is the order of
    /// the points. BearMark is centred 0.6 above B0 and is 1.6 high, so it spans -1.4 to 0.2 and
    /// takes in the ground at -1.2. It reaches only 0.8 to each side, which leaves B1 and B4, 4 m
    /// away, outside.
    /// </summary>
    private const string Scene = """
        {
          "description": "Animals with stand-ins for the game scene around them.",
          "objects": [
            { "name": "Field", "children": [
              { "name": "RunPoints", "children": [
                { "name": "P0", "position": [-6, -1.2, 15] }, { "name": "P1", "position": [7, -1.2, 19] },
                { "name": "P2", "position": [-2.5, -1.2, 26] }, { "name": "P3", "position": [10, -1.2, 30] } ] },
              { "name": "ReleasePoints", "children": [ { "name": "R0", "position": [-14, -1.2, 34] } ] },
              { "name": "BearPath", "children": [
                { "name": "B0", "position": [-20, -1.2, 50] }, { "name": "B1", "position": [-16, -1.2, 50] },
                { "name": "B2", "position": [-12, -1.2, 52] }, { "name": "B3", "position": [-8, -1.2, 50] },
                { "name": "B4", "position": [-20, -1.2, 54] }, { "name": "B5", "position": [-4, -1.2, 52] } ] },
              { "name": "BearMark", "tag": "d1", "position": [-20, -0.6, 50],
                "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1.6, 1.6, 1.6] } ] }
            ] },
            { "name": "Hunter", "components": [ { "type": "nv", "i": "Icon", "bt": "Fire" } ],
              "children": [ { "name": "Icon", "components": [ { "type": "ImageWidget" } ] },
                            { "name": "Fire", "components": [ { "type": "ButtonWidget" } ] } ] },
            { "name": "Score", "components": [ { "type": "score", "diem": "Points", "round": "Round", "diemcao": "Best" } ],
              "children": [ { "name": "Points", "components": [ { "type": "TextWidget" } ] },
                            { "name": "Round", "components": [ { "type": "TextWidget" } ] },
                            { "name": "Best", "components": [ { "type": "TextWidget" } ] } ] },
            { "name": "Sound", "components": [ { "type": "AudioSource" }, { "type": "sound", "au": ".", "dabay": "stone", "gauchet": "yelp" } ] },
            { "name": "Stones", "components": [ { "type": "chuadan" } ], "children": [
              { "name": "Stone0", "active": false, "components": [ { "type": "dabay" } ], "children": [ { "name": "Flying" }, { "name": "Stuck", "active": false } ] },
              { "name": "Stone1", "active": false, "components": [ { "type": "dabay" } ], "children": [ { "name": "Flying" }, { "name": "Stuck", "active": false } ] },
              { "name": "Stone2", "active": false, "components": [ { "type": "dabay" } ], "children": [ { "name": "Flying" }, { "name": "Stuck", "active": false } ] }
            ] },
            { "name": "Animals", "components": [ { "type": "tongthaquia", "diem": ["/Field/ReleasePoints/R0"], "sothura": 0 } ],
              "children": [
                { "use": "templates/animals/rabbit" }, { "use": "templates/animals/fox" }, { "use": "templates/animals/boar" },
                { "use": "templates/animals/deer" }, { "use": "templates/animals/wolf" }, { "use": "templates/animals/monkey" } ] },
            { "use": "templates/ss/bear" }
          ]
        }
        """;

    /// <summary>
    /// Made by the field initializer, so it exists before the constructor copies into it. Each
    /// stage gets a folder with a unique name, which keeps stages that run at the same time apart.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("glasshide-hunt-").FullName;

    private HuntStage()
    {
        var content = ContentLibrary.FindDefaultRoot();
        // Only these three folders are copied. A template that comes to refer to content elsewhere
        // needs its folder added to the list.
        foreach (var dir in new[] { "templates", "animations", "sounds" }) Copy(Path.Combine(content, dir), Path.Combine(root, dir));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The file's name without its extension is what Start passes to LoadScene.
        File.WriteAllText(Path.Combine(root, "scenes", "stage.json"), Scene);
        var settings = new MemorySettingsStore();
        settings.SetInt("la", 0); // no help panel, which would pause the game
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = 5,
            ContentRoot = root,
            Settings = settings,
            ComponentAssemblies = new[] { GameAssembly.Instance },
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public static HuntStage Start()
    {
        var stage = new HuntStage();
        Assert.True(stage.Host.LoadScene("stage"));
        // The first frame runs before any test sees the stage, so the checks start from a scene
        // that has already been updated once.
        stage.Host.RunFrame();
        return stage;
    }

    /// <summary>An animal by its template's name, active or not.</summary>
    public SceneObject Animal(string name)
    {
        // Walks the manager's children and ignores case, so a template file called rabbit may name
        // its object Rabbit. An unknown name throws here instead of giving a null that would fail
        // later.
        var manager = World.Find("Animals")!.Transform;
        for (int i = 0; i < manager.ChildCount; i++)
        {
            var o = manager.GetChild(i).Object;
            if (string.Equals(o.Name, name, StringComparison.OrdinalIgnoreCase)) return o;
        }
        throw new InvalidOperationException($"no animal '{name}'");
    }

    /// <summary>Lets an animal out the way the release manager does: placed, activated, armed.</summary>
    public SceneObject Release(string name, Vector3 at)
    {
        var animal = Animal(name);
        // The place is set before activation, and lanchet and song before the frame runs, so the
        // first update already finds the animal in position and armed. Callers get it back one
        // frame old.
        animal.Transform.Position = at;
        animal.SetActive(true);
        var t = animal.GetComponent<tho>()!;
        t.lanchet = 1;
        t.song = true;
        Host.RunFrame();
        return animal;
    }

    /// <summary>
    /// A stone is out while its object is active, so the result runs from 0 to the three stones of
    /// the pool.
    /// </summary>
    public int StonesOut()
    {
        var pool = World.Find("Stones")!.Transform;
        int n = 0;
        for (int i = 0; i < pool.ChildCount; i++) n += pool.GetChild(i).Object.ActiveSelf ? 1 : 0;
        return n;
    }

    /// <summary>
    /// First in the order of the pool, which need not be the order of throwing; null when no stone
    /// is out.
    /// </summary>
    public SceneObject? FirstStoneOut()
    {
        var pool = World.Find("Stones")!.Transform;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            if (pool.GetChild(i).Object.ActiveSelf) return pool.GetChild(i).Object;
        }
        return null;
    }

    /// <summary>
    /// Rounds up so that a wait is not cut short: 0.05 s at a step of 0.02 s is 2.5 steps and gives
    /// 3 frames. HuntFixture.Run rounds to the nearest frame instead.
    /// </summary>
    public int Frames(double seconds) => (int)Math.Ceiling(seconds / Host.Step);

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before the folder is
        // deleted.
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        // The target must exist before files go into it, and each level of the recursion makes its
        // own. File.Copy without the overwrite flag throws if the file is already there, so the
        // target has to be fresh.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
