/*
 * Plays a switcher and three weapons by pressing keys and running simulated time, then reads
 * magazines, animator states and scene objects. Most tests call Start, which loads the weapons
 * scene and waits until the first weapon is ready, and Equip to get to another weapon. Tests that
 * need a smaller setup write a scene of their own through StartFixture, whose folders are deleted
 * in Dispose. Waits are chosen to fall just before or after a timed change, so a change to a clip
 * length or delay may call for new waits here.
 */
using System.Numerics;
using Glasshide.Engine.Animation;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Input;
using Glasshide.Game.Samples;

namespace Glasshide.Game.Tests.Samples;

/// <summary>The weapons scene: the switcher, the weapons' handling and their casings, played through input.</summary>
public sealed class WeaponsTests : IDisposable
{
    /// <summary>
    /// Positions in the switcher's weapons array, and so also the order in which Tab goes through
    /// them.
    /// </summary>
    private const int Pistol = 0, Rifle = 1, Shotgun = 2;

    private readonly List<string> tempRoots = new();

    public void Dispose()
    {
        // The test framework makes a new instance for each test and disposes it afterwards, so the
        // list holds the folders of one test. The hosts opened with using are closed by then.
        foreach (var r in tempRoots) Directory.Delete(r, recursive: true);
    }

    private static HeadlessHost Start()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3, ComponentAssemblies = new[] { GameAssembly.Instance } });
        Assert.True(host.LoadScene("weapons"));
        host.RunFrames(30); // lands on the floor and finishes raising the first weapon
        return host;
    }

    private static WeaponControl Switcher(HeadlessHost host) => host.World.FindFirst<WeaponControl>()!;

    /// <summary>
    /// Fetched from the array by index, so it also reaches weapons that are not shown at the
    /// moment.
    /// </summary>
    private static WeaponScript Weapon(HeadlessHost host, int index) => Switcher(host).weapons[index].GetComponent<WeaponScript>()!;

    private static AnimationController Animator(HeadlessHost host, int index) => Switcher(host).weapons[index].GetComponent<AnimationController>()!;

    private static bool[] Shown(HeadlessHost host) => Switcher(host).weapons.Select(w => w.ActiveSelf).ToArray();

    /// <summary>Switches forward until <paramref name="index"/> is out and raised.</summary>
    private static WeaponScript Equip(HeadlessHost host, int index)
    {
        // Does nothing if the weapon is already out. Otherwise each round waits a full second,
        // which covers the half-second swap and the raise after it. The index must be one the
        // switcher can reach, or the loop does not end.
        while (Switcher(host).cur != index)
        {
            host.Tap(Key.Tab);
            host.RunSeconds(1);
        }
        return Weapon(host, index);
    }

    private static void Click(HeadlessHost host, Key button)
    {
        // A tap is a press and release together; one frame is enough for the weapon to see it.
        host.Tap(button);
        host.RunFrame();
    }

    /// <summary>A scene of its own in a temporary content folder.</summary>
    private HeadlessHost StartFixture(string objectsJson)
    {
        // A fresh folder for each call keeps tests that run side by side from reading each other's
        // scene.
        var root = Directory.CreateTempSubdirectory("glasshide-weapons-").FullName;
        tempRoots.Add(root);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // With two dollar signs single braces stay plain JSON and double ones insert the text,
        // which must be one or more objects separated by commas.
        File.WriteAllText(Path.Combine(root, "scenes", "fixture.json"), $$"""{ "objects": [ {{objectsJson}} ] }""");
        var host = new HeadlessHost(new WorldOptions { ContentRoot = root, Seed = 3, ComponentAssemblies = new[] { GameAssembly.Instance } });
        Assert.True(host.LoadScene("fixture"));
        // The first frame runs before the test looks at anything, so that the components have had
        // a tick.
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// A weapon with nothing but its animator: both clips last 0.4 s and move the model between y =
    /// 0 and y = -1, so its height tells how far a lower or raise has come.
    /// </summary>
    private const string SmallWeapon = """
        { "name": "Gun", "children": [ { "name": "Model" } ],
          "components": [ { "type": "AnimationController", "defaultState": "Raise", "states": [
            { "name": "Lower", "clip": { "length": 0.4, "tracks": [ { "path": "Model", "property": "position", "keys": [[0, 0, 0, 0], [0.4, 0, -1, 0]] } ] } },
            { "name": "Raise", "clip": { "length": 0.4, "tracks": [ { "path": "Model", "property": "position", "keys": [[0, 0, -1, 0], [0.4, 0, 0, 0]] } ] } } ] } ] }
        """;

    // ----- the switcher -----

    [Fact]
    public void Tab_lowers_the_shown_weapon_and_half_a_second_later_raises_the_next_wrapping_at_the_end()
    {
        using var host = Start();
        var control = Switcher(host);
        Assert.Equal(new[] { true, false, false }, Shown(host));

        // Two switches from the pistol, so the Tab below has to wrap from index 2 to 0.
        Equip(host, Shotgun);
        Assert.Equal(new[] { false, false, true }, Shown(host));

        host.Tap(Key.Tab);
        // Just short of the half second: the old weapon is still shown and still the current one,
        // though its lower animation is playing.
        host.RunSeconds(0.45);
        Assert.Equal("Lower", Animator(host, Shotgun).CurrentState());
        Assert.Equal(2, control.cur);
        Assert.Equal(new[] { false, false, true }, Shown(host));

        // Now 0.55 s after the press, so the swap has taken place and the raise has barely begun.
        host.RunSeconds(0.1);
        Assert.Equal(0, control.cur);
        Assert.Equal(new[] { true, false, false }, Shown(host));
        Assert.Equal("Raise", Animator(host, Pistol).CurrentState());
    }

    [Fact]
    public void With_one_weapon_a_switch_lowers_it_then_shows_and_raises_it_again()
    {
        using var host = StartFixture($$"""{ "name": "Switcher", "components": [ { "type": "WeaponControl", "weapons": [ "Gun" ] } ], "children": [ {{SmallWeapon}} ] }""");
        var control = host.World.FindFirst<WeaponControl>()!;
        var gun = control.weapons[0];
        var animator = gun.GetComponent<AnimationController>()!;
        var model = gun.Transform.Find("Model")!;
        // Lets the opening raise finish, so that the raise seen later can be told from it.
        host.RunSeconds(1);

        host.Tap(Key.Tab);
        host.RunSeconds(0.45);
        Assert.Equal("Lower", animator.CurrentState());
        // The lower clip is over after 0.4 s, so at 0.45 s the model rests near y = -1.
        Assert.True(model.LocalPosition.Y < -0.9f);

        host.RunSeconds(0.1);
        Assert.Equal(0, control.cur);
        Assert.True(gun.ActiveSelf);
        Assert.Equal("Raise", animator.CurrentState());
        // The raise began about 0.05 s ago, some 0.12 of its 0.4 s. A state that had merely been
        // kept from before would be past its end.
        Assert.True(animator.NormalizedTime() < 0.5f, "the raise starts over");
    }

    [Fact]
    public void Two_presses_within_half_a_second_make_two_overlapping_switches()
    {
        using var host = Start();
        var control = Switcher(host);

        host.Tap(Key.Tab);
        host.RunSeconds(0.2);
        host.Tap(Key.Tab);
        // This is 0.55 s after the first press and 0.35 s after the second. The first switch is
        // through and the second still has its own time to run, so the second press neither
        // cancels nor delays the first.
        host.RunSeconds(0.35);
        Assert.Equal(1, control.cur);
        Assert.Equal(new[] { false, true, false }, Shown(host));

        // At 0.75 s the second switch, due at 0.7 s, has moved on by one more weapon.
        host.RunSeconds(0.2);
        Assert.Equal(2, control.cur);
        Assert.Equal(new[] { false, false, true }, Shown(host));
    }

    [Fact]
    public void Holding_tab_switches_once()
    {
        using var host = Start();
        host.Hold(Key.Tab);
        // Two seconds would leave room for several switches if a held key counted again.
        host.RunSeconds(2);
        host.Release(Key.Tab);
        host.RunSeconds(1);

        Assert.Equal(1, Switcher(host).cur);
        Assert.Equal(new[] { false, true, false }, Shown(host));
    }

    // ----- firing -----

    [Theory]
    [InlineData(Pistol, 6, 6)]    // one shot per click, however long the button is held
    [InlineData(Rifle, 19, 21)]   // automatic, a round every 0.1 s
    [InlineData(Shotgun, 5, 5)]
    public void Holding_the_button_for_a_second_fires_once_or_at_the_rate_of_fire(int index, int lowest, int highest)
    {
        using var host = Start();
        var weapon = Equip(host, index);

        host.Hold(Key.Mouse0);
        host.RunSeconds(1);

        // The pistol goes from 7 to 6 and the shotgun from 6 to 5. The rifle starts at 30 and
        // fires about ten rounds; one more or less is allowed for where the frames fall.
        Assert.InRange(weapon.mag, lowest, highest);
        Assert.Equal(0, host.World.Log.ErrorCount);
    }

    [Fact]
    public void The_automatic_rifle_stops_at_an_empty_magazine_which_holds_the_bolt_back_until_the_new_one()
    {
        using var host = Start();
        var rifle = Equip(host, Rifle);
        var animator = Animator(host, Rifle);
        var bolt = Switcher(host).weapons[Rifle].Transform.Find("Model/Bolt")!;

        host.Hold(Key.Mouse0);
        // Thirty rounds at 0.1 s take about 3 s, so the trigger is still held well after the
        // magazine runs dry.
        host.RunSeconds(4);
        host.Release(Key.Mouse0);
        host.RunSeconds(0.3);

        Assert.Equal(0, rifle.mag);
        // Layer 1 at full weight is what holds the bolt back, over whatever the base layer plays.
        Assert.Equal(1f, animator.GetLayerWeight(1));
        Assert.Equal(-0.055f, bolt.LocalPosition.Z, 3);

        host.Tap(Key.R);
        // Long enough for the whole reload, after which the layer's weight must be back at 0 and
        // the bolt forward.
        host.RunSeconds(2.2);

        Assert.Equal(30, rifle.mag);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal(0f, bolt.LocalPosition.Z, 3);
    }

    [Fact]
    public void Running_neither_aims_nor_fires_even_with_both_buttons_held()
    {
        using var host = Start();
        var rifle = Equip(host, Rifle);
        var animator = Animator(host, Rifle);

        host.Hold(Key.W);
        host.Hold(Key.LeftShift);
        host.Hold(Key.Mouse0);
        host.Hold(Key.Mouse1);
        host.RunSeconds(1);
        Assert.Equal(30, rifle.mag);
        Assert.False(rifle.aiming);
        Assert.False(animator.GetBool("aiming"));
        // Shows that the player really was running; without it, a weapon that ignored the buttons
        // for another reason would pass too.
        Assert.True(rifle.curSpeed > 1.5f);

        // Walking again, the same buttons aim and fire.
        host.Release(Key.LeftShift);
        host.RunSeconds(0.5);
        Assert.True(rifle.aiming);
        Assert.True(rifle.mag < 30);
    }

    [Fact]
    public void A_shot_ejects_a_casing_that_leaves_the_weapon_falls_to_the_floor_and_is_gone_after_a_few_seconds()
    {
        using var host = Start();
        var weapon = Switcher(host).weapons[Pistol];
        Click(host, Key.Mouse0);
        host.RunSeconds(0.1);

        var casing = host.World.Find("Casing(Clone)");
        Assert.NotNull(casing);
        // The casing starts as a child of the weapon and so moves with it until it is let go.
        Assert.Same(weapon.Transform, casing!.Transform.Parent);
        Assert.NotNull(casing.GetComponent<CasingScript>());

        host.RunSeconds(0.3);
        // Let go by now, so it falls on its own and no longer follows the weapon.
        Assert.Null(casing.Transform.Parent);
        var right = weapon.Transform.Right;
        host.RunSeconds(1.5);
        Assert.InRange(casing.Transform.Position.Y, 0f, 0.2f);
        Assert.True(Vector3.Dot(casing.Transform.Position - weapon.Transform.Position, right) > 0.1f, "thrown out to the right");

        // About 4.4 s after the shot. The reference kept from before is asked directly, as the
        // object can no longer be looked up.
        host.RunSeconds(2.5);
        Assert.True(casing.IsDestroyed);
    }

    // ----- reloading -----

    [Fact]
    public void A_magazine_reload_shows_only_while_R_is_held_and_its_clip_fills_the_magazine()
    {
        using var host = Start();
        var pistol = Weapon(host, Pistol);
        var animator = Animator(host, Pistol);
        // Seven clicks empty the magazine of seven; the pause lets each shot finish before the
        // next click.
        for (int i = 0; i < 7; i++)
        {
            Click(host, Key.Mouse0);
            host.RunSeconds(0.3);
        }
        Assert.Equal(0, pistol.mag);
        Assert.Equal(1f, animator.GetLayerWeight(1));

        // A short press, as a player makes it.
        host.Hold(Key.R);
        // About 0.08 s, far shorter than the reload, so the key is up long before the clip ends.
        host.RunFrames(5);
        Assert.True(animator.GetBool("reloading"));
        host.Release(Key.R);
        host.RunFrame();
        Assert.False(pistol.reloading);
        Assert.False(animator.GetBool("reloading"));
        // The flag has dropped with the key, but the state plays on, and it is the clip that fills
        // the magazine.
        Assert.Equal("Reload", animator.CurrentState());

        host.RunSeconds(1.6);
        Assert.Equal(7, pistol.mag);
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }

    [Fact]
    public void A_single_reload_goes_on_after_one_tap_until_the_tube_is_full_and_never_past_it()
    {
        using var host = Start();
        var shotgun = Equip(host, Shotgun);
        var animator = Animator(host, Shotgun);
        // Three shots from a full tube of six, spaced a second apart to leave time for the pump.
        for (int i = 0; i < 3; i++)
        {
            Click(host, Key.Mouse0);
            host.RunSeconds(1);
        }
        Assert.Equal(3, shotgun.mag);

        host.Tap(Key.R);
        // One frame lets the tap start the reload; otherwise the wait below could find it not yet
        // running and stop at once.
        host.RunFrame();
        var seen = new List<int>();
        host.RunUntil(() =>
        {
            // Notes a value only when it differs from the last one, so the list shows the shells
            // going in one by one and would reveal a jump or a seventh shell.
            if (seen.Count == 0 || seen[^1] != shotgun.mag) seen.Add(shotgun.mag);
            return !shotgun.reloading;
        }, 600, "the shotgun's reload to end");
        // Another second shows that nothing more is loaded after the end and that the animator has
        // settled.
        host.RunSeconds(1);

        Assert.Equal(new[] { 3, 4, 5, 6 }, seen);
        Assert.Equal(6, shotgun.mag);
        Assert.False(animator.GetBool("reloading"));
        Assert.Equal("Locomotion", animator.CurrentState());
    }

    [Fact]
    public void A_mouse_button_stops_a_single_reload_and_the_empty_pump_closes_as_it_ends()
    {
        using var host = Start();
        var shotgun = Equip(host, Shotgun);
        var animator = Animator(host, Shotgun);
        for (int i = 0; i < 6; i++)
        {
            Click(host, Key.Mouse0);
            host.RunSeconds(1);
        }
        Assert.Equal(0, shotgun.mag);
        Assert.Equal(1f, animator.GetLayerWeight(1));

        host.Tap(Key.R);
        // Stops on the very frame the first shell counts, so the button comes in the middle of the
        // reload. The wait fails after 120 frames, or two seconds.
        host.RunUntil(() => shotgun.mag == 1, 120, "the first shell to go in");
        host.Hold(Key.Mouse1);
        host.RunFrame();
        Assert.False(shotgun.reloading);
        // The button stays down meanwhile, which is why the weapon ends in the aiming state and
        // not in locomotion.
        host.RunSeconds(1);

        // No further shell went in, and one is enough to bring the empty-pump layer back to weight
        // 0.
        Assert.Equal(1, shotgun.mag);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.Equal("Aim", animator.CurrentState());
    }

    // ----- grounded -----

    [Fact]
    public void Grounded_follows_the_players_mover_and_is_true_without_one()
    {
        using var host = Start();
        var animator = Animator(host, Pistol);
        Assert.True(animator.GetBool("grounded"));
        host.Tap(Key.Space);
        // Early enough to catch the player in the air; the wait of 1.5 s further down is for
        // landing.
        host.RunSeconds(0.2);
        Assert.False(animator.GetBool("grounded"));
        Assert.Equal("Jump", animator.CurrentState());
        host.RunSeconds(1.5);
        Assert.True(animator.GetBool("grounded"));

        // A lone gun with no player above it. Its parameter starts as false, so a true at the end
        // must have been written by the script.
        using var bare = StartFixture("""
            { "name": "Gun", "components": [
              { "type": "AnimationController", "parameters": [ { "name": "grounded", "kind": "Bool", "value": false } ] },
              { "type": "WeaponScript" } ] }
            """);
        bare.RunFrames(3);
        var script = bare.World.FindFirst<WeaponScript>()!;
        Assert.Null(script.co);
        Assert.True(bare.World.FindFirst<AnimationController>()!.GetBool("grounded"));
    }

    // ----- the whole scene -----

    [Fact]
    public void The_scene_plays_ten_seconds_of_every_control_without_an_error()
    {
        using var host = Start();
        // Each step holds its keys together for the given time. The times add up to 10 s, and the
        // order covers moving, running, aiming, jumping, reloading and all three switches.
        var script = new (double Seconds, Key[] Held)[]
        {
            (1.0, new[] { Key.W }),
            (1.0, new[] { Key.W, Key.LeftShift }),
            (0.5, new[] { Key.Mouse1, Key.Mouse0 }),
            (0.3, new[] { Key.Space, Key.D }),
            (0.8, new[] { Key.R }),
            (0.6, new[] { Key.Tab }),
            (1.0, new[] { Key.Mouse0, Key.A }),
            (0.6, new[] { Key.Tab }),
            (0.4, new[] { Key.Mouse0 }),
            (1.5, new[] { Key.R }),
            (0.6, new[] { Key.Tab, Key.S }),
            (1.7, new[] { Key.Mouse1, Key.Mouse0 }),
        };
        int frames = 0;
        foreach (var (seconds, held) in script)
        {
            foreach (var k in held) host.Hold(k);
            // Rounded, because a bare cast would lose a frame if the product came out just under a
            // whole number.
            int n = (int)Math.Round(seconds * 60);
            host.RunFrames(n);
            frames += n;
            // Released at the end of each step, so a key used again later, such as Tab, counts as
            // a new press.
            foreach (var k in held) host.Release(k);
        }

        // Guards the table itself: a changed duration must still leave ten seconds in total.
        Assert.Equal(600, frames);
        Assert.Equal(0, host.World.Log.ErrorCount);
        Assert.Equal(0, host.World.Log.WarningCount);
        Assert.Equal(0, host.World.Guard.FailureCount);
    }
}
