/*
 * Loads the field template into a scene of its own and checks its layout by position, by ray and
 * by moving probes. Each test gets a fresh temporary copy of the content folder and a headless
 * host, both removed in `Dispose`. For the moving checks, `Walk` creates a still `Walker` with a
 * given shape, and `RunAll` lets it settle, clears its record, sets it going and runs the frames.
 * The tests then read from `Entered` which tagged colliders it met, in order and where. The
 * expected points sit in one table that `P`, `R` and `B` index.
 */
using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Data;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Physics;
using Glasshide.Engine.Rendering;

namespace Glasshide.Game.Tests.Field;

/// <summary>
/// The world of the game scene (template "ss/field") as the animals, the bear, the stones and the bullets rely on
/// it: named points, the glass, the hiding marks on the legs they serve, solid "go" props, and the drawing budget.
/// </summary>
public sealed class FieldTemplateTests : IDisposable
{
    /// <summary>
    /// Height shared by the named points. The muzzle at y 0.5 is therefore 1.7 above the ground.
    /// </summary>
    private const float Ground = -1.2f;

    private readonly string root;
    private readonly HeadlessHost host;
    private readonly MemoryLogSink log = new();

    public FieldTemplateTests()
    {
        // A small scene of the field alone, in a copy of the content folder.
        var content = ContentLibrary.FindDefaultRoot();
        // Part of a fresh GUID keeps folders apart between tests and runs. `Copy` relies on that,
        // since it does not overwrite files.
        root = Path.Combine(Path.GetTempPath(), "glasshide-field-" + Guid.NewGuid().ToString("N")[..8]);
        Copy(content, root);
        File.WriteAllText(Path.Combine(root, "scenes", "fieldcheck.json"),
            "{ \"description\": \"The field alone.\", \"objects\": [ { \"use\": \"templates/ss/field\" }, { \"name\": \"Hunter\" } ] }");
        // A step of 0.02 s is what turns a bullet's 25 m/s into the 0.5 m a step used below.
        host = new HeadlessHost(new WorldOptions { ContentRoot = root, Seed = 1, ComponentAssemblies = new[] { GameAssembly.Instance } }, 0.02);
        // The sink is attached before loading, so load errors can be quoted in the failure message
        // and are still there for the layout test.
        host.World.Log.AddSink(log);
        Assert.True(host.LoadScene("fieldcheck"), string.Join("\n", log.Errors));
        host.RunFrame();
    }

    /// <summary>
    /// The host goes first, then its folder. An `IOException` on deletion is swallowed, so a file
    /// still in use leaves a folder behind instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The order matters: rows 0–3 are run points, 4–7 release points and 8–13 the bear's path. A
    /// row inserted in between shifts what `R` and `B` return.
    /// </summary>
    private static readonly (string Path, float X, float Z)[] Points =
    {
        ("/Field/RunPoints/P0", -4.5f, 11), ("/Field/RunPoints/P1", 5.5f, 14), ("/Field/RunPoints/P2", -2, 19), ("/Field/RunPoints/P3", 7.5f, 22),
        ("/Field/ReleasePoints/R0", -8, 27), ("/Field/ReleasePoints/R1", -3, 29), ("/Field/ReleasePoints/R2", 6, 28), ("/Field/ReleasePoints/R3", 12, 25),
        ("/Field/BearPath/B0", -20, 50), ("/Field/BearPath/B1", -8, 46), ("/Field/BearPath/B2", 4, 52),
        ("/Field/BearPath/B3", 14, 47), ("/Field/BearPath/B4", 22, 54), ("/Field/BearPath/B5", 30, 49),
    };

    private Vector3 At(string path) => (host.World.Find(path) ?? throw new InvalidOperationException("no " + path)).Transform.Position;

    /// <summary>
    /// Indexes the table from its first row; `R` adds 4 and `B` adds 8, so `R(2)` is row 6, at (6,
    /// 28).
    /// </summary>
    private static Vector3 P(int i) => new(Points[i].X, Ground, Points[i].Z);

    private static Vector3 R(int i) => P(4 + i);

    private static Vector3 B(int i) => P(8 + i);

    [Fact]
    public void Named_points_stand_on_the_ground_at_the_shared_layout()
    {
        foreach (var (path, x, z) in Points)
        {
            var at = At(path);
            // Reads the transforms in the loaded scene, so offsets from parent objects count too.
            Assert.True(Vector3.Distance(at, new Vector3(x, Ground, z)) < 1e-4f, $"{path} is at {at}");
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_glass_trigger_fills_the_window_and_takes_every_stone_aimed_from_a_run_point()
    {
        var glass = host.World.Find("/Field/Glass")!;
        var box = glass.GetComponent<BoxCollider>()!;
        Assert.Equal(("tuong", 11, true), (glass.Tag, glass.Layer, box.IsTrigger));
        Assert.Equal(new Vector3(6.4f, 4.1f, 0.12f), box.Size);
        Assert.True(Vector3.Distance(glass.Transform.TransformPoint(box.Center), new Vector3(0, 0.75f, 3.6f)) < 1e-4f);

        // A throw leaves the animal's hand (from low to high) for a point x in [-2, 1], y in [-1, 2.5] at the hunter's depth.
        for (int p = 0; p < 4; p++)
        {
            foreach (float hand in new[] { 0.3f, 1.6f })
            {
                var from = P(p) + new Vector3(0, hand, 0);
                foreach (float x in new[] { -2f, -1f, 0f, 1f })
                {
                    foreach (float y in new[] { -1f, 0.75f, 2.5f })
                    {
                        var to = new Vector3(x, y, 0);
                        // The mask limits the ray to the glass's layer, so props in the way do not
                        // count. `hitTriggers` is needed because the glass is a trigger.
                        bool hit = host.World.Physics.Raycast(from, Vector3.Normalize(to - from), Vector3.Distance(from, to),
                            LayerMask.Of(11), out var h, hitTriggers: true);
                        Assert.True(hit && h.Object == glass, $"a stone from P{p} (hand {hand}) toward ({x}, {y}) misses the glass");
                    }
                }
            }
        }
    }

    /// <summary>Walks a slim trigger box (an animal) or a small sphere (a bullet) in a straight line and keeps the tags it enters.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// The goal, and below it the distance covered per tick, not per second.
        /// </summary>
        public Vector3 To;
        public float Step;
        /// <summary>
        /// False until `RunAll` sets it, so a new walker stands still but still records what it
        /// touches.
        /// </summary>
        public bool Moving;
        public readonly List<(string Tag, Vector3 At, string Name)> Entered = new();

        protected override void OnTick()
        {
            if (!Moving) return;
            var here = Transform.Position;
            // Looks at the goal at its own height, so the box turns without tilting. Within a
            // millimetre of the goal the turn is skipped, as no direction is left to face.
            if (Vector3.DistanceSquared(new Vector3(To.X, here.Y, To.Z), here) > 1e-6f) Transform.LookAt(new Vector3(To.X, here.Y, To.Z));
            Transform.Position = MathUtil.MoveTowards(here, To, Step);
        }

        /// <summary>
        /// Stores the walker's own position at the moment of entry, not that of the collider it
        /// met.
        /// </summary>
        protected override void OnTriggerEntry(Collider other) => Entered.Add((other.Object.Tag, Transform.Position, other.Object.Name));
    }

    private Walker Walk(Vector3 from, Vector3 to, float step, Action<SceneObject> shape)
    {
        var o = host.World.CreateObject("Walker");
        o.Transform.Position = from;
        shape(o);
        var w = o.AddComponent<Walker>();
        w.To = to;
        w.Step = step;
        return w;
    }

    /// <summary>
    /// Walks all probes at the same time; they must already have been created by `Walk`.
    /// </summary>
    private void RunAll(List<Walker> walkers, int frames)
    {
        // One still step first: whatever a walker starts inside is behind it, as for an animal already standing there.
        host.RunFrames(2);
        foreach (var w in walkers)
        {
            // Drops the entries made while standing, so only marks met on the move remain.
            w.Entered.Clear();
            w.Moving = true;
        }
        host.RunFrames(frames);
    }

    /// <summary>
    /// The centre is raised by half the height, so the box stands on its transform's position as
    /// feet on the ground would.
    /// </summary>
    private static void AnimalShape(SceneObject o)
    {
        o.Layer = 8;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 0.9f, 0.9f);
        box.Center = new Vector3(0, 0.45f, 0);
    }

    /// <summary>
    /// Indexed by the point a leg leads to: a leg to P2 (index 2) hides at a "d3" or a "d4", one to
    /// P3 only at a "d4".
    /// </summary>
    private static readonly string[][] HidesAt = { new[] { "d1" }, new[] { "d2" }, new[] { "d3", "d4" }, new[] { "d4" } };

    [Fact]
    public void Each_leg_hides_at_the_mark_of_its_point_or_at_a_d4_it_passes_on_the_way_to_P2()
    {
        foreach (var (name, tag, x, z) in new[] { ("D1", "d1", -4.5f, 11f), ("D2", "d2", 5.5f, 14f), ("D3", "d3", -2f, 19f), ("D4", "d4", 7.5f, 22f), ("D4 Leg", "d4", 1.5f, 16.7f), ("D5", "d5", -6.25f, 19f) })
        {
            var mark = host.World.Find("/Field/Marks/" + name)!;
            var box = mark.GetComponent<BoxCollider>()!;
            var centre = mark.Transform.TransformPoint(box.Center);
            Assert.Equal(tag, mark.Tag);
            Assert.True(box.IsTrigger, name);
            Assert.InRange(box.Size.X, 1.4f, 1.8f);
            Assert.InRange(centre.Y - Ground, 0.5f, 1.1f);
            // Compares x and z only; the height has its own, looser range above.
            Assert.True(new Vector2(centre.X - x, centre.Z - z).Length() < 0.8f, $"{name} is at {centre}");
        }

        var legs = new List<(string Name, int Target, Walker W)>();
        // Twelve legs between different run points, and sixteen more from the release points
        // below.
        for (int from = 0; from < 4; from++)
        {
            for (int to = 0; to < 4; to++)
            {
                if (from != to) legs.Add(($"P{from}->P{to}", to, Walk(P(from), P(to), 0.2f, AnimalShape)));
            }
        }
        for (int r = 0; r < 4; r++)
        {
            for (int to = 0; to < 4; to++) legs.Add(($"R{r}->P{to}", to, Walk(R(r), P(to), 0.2f, AnimalShape)));
        }
        // 200 steps of 0.2 cover 40 m; the longest leg, R3 to P0, is about 21.6 m.
        RunAll(legs.Select(l => l.W).ToList(), 200);

        // Each leg hides at its own point's mark, except legs that meet a "d4" first (d4 serves the legs to P2 and
        // to P3): the second "d4" stands where the legs P1->P2 and P0->P3 cross.
        var earlier = new Dictionary<string, string> { ["P1->P2"] = "D4 Leg", ["P0->P3"] = "D4 Leg", ["R3->P2"] = "D4" };
        string[] own = { "D1", "D2", "D3", "D4" };
        foreach (var (name, target, w) in legs)
        {
            // The first match in order of entry is where an animal would stop. With no match the
            // default tuple has a null `Tag`, which the next line tests.
            var stop = w.Entered.FirstOrDefault(e => HidesAt[target].Contains(e.Tag));
            Assert.True(stop.Tag != null, $"{name} never meets a mark it hides at");
            // Legs missing from `earlier` fall back to the mark of their own target. P1->P2 is
            // listed because it meets "D4 Leg" before it gets to D3.
            Assert.True(stop.Name == earlier.GetValueOrDefault(name, own[target]), $"{name} stops at {stop.Name} near {stop.At}");
        }
        // The decoy on the left: the run from R0 passes it on the way to P0.
        Assert.Contains(legs.Single(l => l.Name == "R0->P0").W.Entered, e => e.Tag == "d5");
    }

    [Fact]
    public void The_bear_is_turned_at_its_start_and_at_the_far_end_of_its_run()
    {
        foreach (var name in new[] { "Turn0", "Turn1" })
        {
            var v = host.World.Find("/Field/BearPath/" + name)!;
            Assert.Equal("d1", v.Tag);
            Assert.True(v.GetComponent<BoxCollider>()!.IsTrigger);
        }
        // Stays still and out of `RunAll`, so the entry from appearing inside the mark at the
        // start is kept.
        var start = Walk(B(0), B(0), 0f, AnimalShape);
        host.RunFrames(2);
        Assert.Contains(start.Entered, e => e.Tag == "d1");

        var toFar = Walk(B(0), B(4), 0.2f, AnimalShape);
        var toNear = Walk(B(0), B(1), 0.2f, AnimalShape);
        var back = Walk(B(4), B(1), 0.2f, AnimalShape);
        // 250 steps of 0.2 make 50 m, enough for the 42 m or so from B0 to B4. The clearing in
        // `RunAll` is what lets `toNear` and `back` start at a turning mark and still be required
        // to meet none.
        RunAll(new List<Walker> { toFar, toNear, back }, 250);
        Assert.Contains(toFar.Entered, e => e.Tag == "d1" && Vector3.Distance(e.At, B(4)) < 2.5f);
        Assert.DoesNotContain(toNear.Entered, e => e.Tag.StartsWith('d'));
        Assert.DoesNotContain(back.Entered, e => e.Tag.StartsWith('d'));
    }

    [Fact]
    public void Go_props_are_solid_and_bullets_flying_at_them_strike_them()
    {
        var go = new List<SceneObject>();
        host.World.FindWithTag("go", go);
        var colliders = new List<Collider>();
        foreach (var o in go)
        {
            colliders.Clear();
            o.GetComponents(colliders);
            Assert.True(colliders.Any(c => !c.IsTrigger), $"{o.Path} is tagged go without a solid collider");
            Assert.False(o.Path.StartsWith("/Field/Hide", StringComparison.Ordinal), $"{o.Path}: the hide takes no impacts");
        }
        // Each kind of prop must be present among the tagged objects, as the loop above would also
        // pass if a whole group had lost its tag.
        foreach (var group in new[] { "/Field/Trees/Trunk", "/Field/Fences/Post", "/Field/Rocks/Rock", "/Field/Props/Crate", "/Field/Props/Bale" })
            Assert.Contains(go, o => o.Path.StartsWith(group, StringComparison.Ordinal));

        // Bullets: small trigger spheres from the hunter's muzzle at 25 m/s (0.5 m a step).
        var muzzle = new Vector3(0, 0.5f, 0);
        // The last target is bare ground: a shot 20° downward from the muzzle drops 1.7 m after
        // 1.7 / tan 20° ≈ 4.67 m.
        var targets = new[]
        {
            host.World.Find("/Field/Trees/Trunk0")!.Transform.Position + new Vector3(0, 2.4f, 0),
            host.World.Find("/Field/Fences/Post3")!.Transform.Position + new Vector3(0, 0.7f, 0),
            host.World.Find("/Field/Props/Crate0")!.Transform.Position + new Vector3(0, 0.4f, 0),
            host.World.Find("/Field/Props/Bale0")!.Transform.Position + new Vector3(0, 0.6f, 0),
            new Vector3(0, Ground, 1.7f / MathF.Tan(20 * MathF.PI / 180)),
        };
        // Each bullet aims 60 m along its line, well past the target, so it does not stop short;
        // 130 steps of 0.5 m allow 65 m.
        var bullets = targets.Select(t => Walk(muzzle, muzzle + Vector3.Normalize(t - muzzle) * 60, 0.5f, o =>
        {
            o.Layer = 9;
            var s = o.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.05f;
        })).ToList();
        RunAll(bullets, 130);
        for (int i = 0; i < targets.Length; i++)
        {
            var strike = bullets[i].Entered.FirstOrDefault(e => e.Tag == "go");
            Assert.True(strike.Tag != null, $"a bullet at {targets[i]} strikes nothing");
            // The distance is taken from the bullet's place at its first "go" entry, so a prop
            // standing well in front of the target fails the check.
            Assert.True(Vector3.Distance(strike.At, targets[i]) < 1.5f, $"a bullet at {targets[i]} strikes {strike.Name} at {strike.At}");
        }

        // Casings land on the hide's floor; the floor is solid and no impact target.
        Assert.True(host.World.Physics.Raycast(new Vector3(0.5f, 0.5f, 1), -Vector3.UnitY, 5, LayerMask.Everything, out var floor));
        Assert.Equal(Ground, floor.Point.Y, 2);
        Assert.NotEqual("go", floor.Object?.Tag);
    }

    [Fact]
    public void The_field_leaves_room_in_the_drawing_budget_for_animals_rifle_and_screen()
    {
        var renderers = new List<MeshRenderer>();
        // Inactive objects are included, so hidden meshes count toward the budget; a renderer
        // without a mesh counts as zero.
        host.World.Find("/Field")!.GetComponentsInChildren(renderers, includeInactive: true);
        int triangles = renderers.Sum(r => r.Mesh?.TriangleCount ?? 0);
        // The lower bound fails a field whose meshes are largely missing, which an upper limit
        // alone would accept.
        Assert.InRange(triangles, 5_000, 45_000);
    }

    /// <summary>
    /// Copies the tree recursively. `File.Copy` throws if the target file exists, so the
    /// destination has to be new.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
