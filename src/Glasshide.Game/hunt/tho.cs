using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Hunt;

/// <summary>
/// A hunted animal: runs between its four points, hides at the mark of its leg, now and then stands and
/// throws a stone at the hunter, dies on a bullet (50 points), and cheers while the hunter has no lives.
/// </summary>
public sealed class tho : Behaviour
{
    /// <summary>Alive: a bullet makes it false, a release true again.</summary>
    public bool song;

    /// <summary>Hiding: stopped at the hiding mark of the current leg until the next leg is chosen.</summary>
    public bool tron;

    /// <summary>Running speed in scene units per second, set by the round every two seconds.</summary>
    public float speed;

    /// <summary>The animal's own animation controller, taken at the start.</summary>
    public AnimationController? anim;

    /// <summary>The points the animal runs between; indices 0 to 3 are used (<c>score.diem</c> is the score's text).</summary>
    public Transform[] diem = Array.Empty<Transform>();

    /// <summary>Index into <see cref="diem"/> of the point the animal runs to.</summary>
    public int soden;

    /// <summary>The current leg, named by the point last chosen: it selects the hiding mark and the next choice.</summary>
    public int sohientai;

    /// <summary>The hunter: the animal faces it while hiding, throwing and cheering; its depth is where stones aim.</summary>
    public Transform? play;

    /// <summary>Seconds of throwing left; above 0 the animal stands and throws (a time here; <c>nv.ban</c> is a sprite, <c>sound.ban</c> a clip).</summary>
    public float ban;

    /// <summary>The throwing hand, where stones start.</summary>
    public Transform? taygau;

    /// <summary>Credits left for a death: 1 after a release, 0 once the death has been credited.</summary>
    public int lanchet;

    /// <summary>Alive, with one death's credit to give.</summary>
    public tho()
    {
        song = true;
        lanchet = 1;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        anim = Object.GetComponent<AnimationController>();
        CallRepeating(nameof(checkspeed), 1f, 2f);
        CallRepeating(nameof(chaydendiem), 1f, 10f);
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        // Cheering comes before the death: a bullet that hits during the cheering is credited after a continue.
        if (nv.instance!.maus <= 0)
        {
            anim!.Play(AnimationStates.Animal.Cheer);
            Transform.LookAt(play!.Position);
            return;
        }
        if (!song)
        {
            chet();
            return;
        }
        if (tron)
        {
            anim!.Play(AnimationStates.Animal.Hide);
            Transform.LookAt(play!.Position);
            // From round 6 on the first child (the helmet) shows only while the animal runs.
            if (score.instance!.man >= 6) Transform.GetChild(0).Object.SetActive(false);
            return;
        }
        if (ban > 0f)
        {
            ban -= Time.Delta;
            Transform.LookAt(play!.Position);
            anim!.Play(AnimationStates.Animal.Throw);
            return;
        }
        anim!.Play(AnimationStates.Animal.Run);
        if (score.instance!.man >= 6) Transform.GetChild(0).Object.SetActive(true);
        var point = diem[soden].Position;
        var here = Transform.Position;
        var target = new Vector3(point.X, here.Y, point.Z);
        Transform.LookAt(target);
        Transform.Position = MathUtil.MoveTowards(here, target, speed * Time.Delta);
    }

    /// <summary>The death: 50 points, the release manager told, the death played, and the animal gone 2 s later; credited once per release.</summary>
    public void chet()
    {
        if (lanchet <= 0) return;
        lanchet -= 1;
        score.instance!.chaytien(score.instance.mthat + 50f);
        tongthaquia.instance!.sothura = tongthaquia.instance.sothura - 1;
        tongthaquia.instance.truthu();
        anim!.Play(AnimationStates.Animal.Death);
        CallLater(nameof(anxac), 2f);
    }

    /// <summary>Timed call two seconds after the death: back into the release manager's pool.</summary>
    public void anxac() => Object.SetActive(false);

    /// <inheritdoc/>
    protected override void OnTriggerEntry(Collider other)
    {
        string tag = other.Object.Tag;
        // Every bullet that enters plays the hit, but only the first death is credited (lanchet).
        if (tag == Tags.Bullet)
        {
            song = false;
            other.Object.SetActive(false);
            sound.instance!.au!.PlayOneShot(sound.instance.gauchet!);
        }
        // Leg 2 hides at two marks and no leg at the fifth: the field's marks are laid out for this pairing.
        if ((tag == Tags.HidingMark1 && sohientai == 0)
            || (tag == Tags.HidingMark2 && sohientai == 1)
            || (tag == Tags.HidingMark3 && sohientai == 2)
            || (tag == Tags.HidingMark4 && (sohientai == 2 || sohientai == 3)))
        {
            tron = true;
        }
    }

    /// <summary>Timed call every ten seconds: the next leg (and perhaps a throw 1.5 s later); none once the hunter has lost.</summary>
    public void chaydendiem()
    {
        if (nv.instance!.maus <= 0) return;
        if (sohientai is >= 0 and <= 3)
        {
            int draw = Random.Range(1, 4);
            int next = NextPoint(sohientai, draw);
            soden = next;
            sohientai = next;
            tron = false;
        }
        CallLater(nameof(lenban), 1.5f);
    }

    // From legs 1 and 3 two of the three draws lead to point 2 and none leads from one of them to the other: the
    // table is how the animals roam the field, and the hiding marks are laid out for it, so it is kept as it is.
    private static int NextPoint(int leg, int draw) => (leg, draw) switch
    {
        (0, 1) => 1,
        (0, 2) => 2,
        (0, _) => 3,
        (1, 1) => 0,
        (1, _) => 2,
        (2, 1) => 0,
        (2, 2) => 1,
        (2, _) => 3,
        (_, 1) => 0,
        _ => 2,
    };

    /// <summary>Timed call 1.5 s after each leg's choice: about one leg in three begins with a throw of 1.2 to 2.2 seconds.</summary>
    public void lenban()
    {
        if (Random.Range(1, 4) == 1) ban = Random.Range(1.2f, 2.2f);
    }

    /// <summary>Animation event of 'ban' (the throw): a stone leaves the hand toward a point near the hunter.</summary>
    public void rada()
    {
        sound.instance!.au!.PlayOneShot(sound.instance.dabay!);
        var stone = ChildPool.FirstInactive(chuadan.instance!.Transform);
        if (stone == null) return;
        // Shown first, then placed and aimed, all in this call, so the stone is never seen at its old place.
        stone.SetActive(true);
        stone.Transform.Position = taygau!.Position;
        float y = Random.Range(-1f, 2.5f);
        // A whole number from -2 to 1 (the upper bound is never drawn), so the aim leans half a unit toward -x; the
        // stones' spread over the glass is the game's and is kept.
        int x = Random.Range(-2, 2);
        stone.Transform.LookAt(new Vector3(x, y, play!.Position.Z));
    }

    /// <summary>Animation event of 'ban' (the throw), at its end: the throw is over.</summary>
    public void banxongdung() => ban = 0f;

    /// <summary>Animation event or button: a random running speed from 1 to 8 (the next speed check overrides it).</summary>
    public void rdtrai() => speed = Random.Range(1, 9);

    /// <summary>Button: raises the round by one and sets the speed for it at once.</summary>
    public void cliklen()
    {
        score.instance!.man = score.instance.man + 1;
        checkspeed();
    }

    /// <summary>Timed call every two seconds: running and animation speed by round (faster up to round 10; a round below 1 changes nothing).</summary>
    public void checkspeed()
    {
        int round = score.instance!.man;
        (float run, float animation) = round switch
        {
            1 => (1.0f, 1.0f),
            2 => (1.2f, 1.2f),
            3 => (1.4f, 1.4f),
            4 => (1.8f, 1.8f),
            5 => (2.0f, 2.0f),
            6 => (2.2f, 2.0f),
            7 => (2.5f, 2.0f),
            8 => (3.0f, 2.0f),
            9 => (3.5f, 2.0f),
            >= 10 => (4.0f, 2.0f),
            _ => (float.NaN, float.NaN),
        };
        if (float.IsNaN(run)) return;
        speed = run;
        anim!.Speed = animation;
    }
}
