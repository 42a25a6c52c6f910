using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Hunt;

/// <summary>
/// A hunted animal: runs between its four points, hides at the mark of its leg, now and then stands and
/// throws a stone at the hunter, dies on a bullet (50 points), and cheers while the hunter has no lives.
/// </summary>
public sealed class tho : Behaviour
{
    public bool song;
    public bool tron;
    public float speed;
    public AnimationController? anim;
    public Transform[] diem = Array.Empty<Transform>();
    public int soden;
    public int sohientai;
    public Transform? play;
    public float ban;
    public Transform? taygau;
    public int lanchet;

    public tho()
    {
        song = true;
        lanchet = 1;
    }

    protected override void OnStart()
    {
        anim = Object.GetComponent<AnimationController>();
        CallRepeating(nameof(checkspeed), 1f, 2f);
        CallRepeating(nameof(chaydendiem), 1f, 10f);
    }

    protected override void OnTick()
    {
        if (nv.instance!.maus <= 0)
        {
            anim!.Play("nhay");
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
            anim!.Play("dung");
            Transform.LookAt(play!.Position);
            if (score.instance!.man >= 6) Transform.GetChild(0).Object.SetActive(false);
            return;
        }
        if (ban > 0f)
        {
            ban -= Time.Delta;
            Transform.LookAt(play!.Position);
            anim!.Play("ban");
            return;
        }
        anim!.Play("chay");
        if (score.instance!.man >= 6) Transform.GetChild(0).Object.SetActive(true);
        var point = diem[soden].Position;
        var here = Transform.Position;
        var target = new Vector3(point.X, here.Y, point.Z);
        Transform.LookAt(target);
        Transform.Position = MathUtil.MoveTowards(here, target, speed * Time.Delta);
    }

    /// <summary>The death, credited once per release.</summary>
    public void chet()
    {
        if (lanchet <= 0) return;
        lanchet -= 1;
        score.instance!.chaytien(score.instance.mthat + 50f);
        tongthaquia.instance!.sothura = tongthaquia.instance.sothura - 1;
        tongthaquia.instance.truthu();
        anim!.Play("chet");
        CallLater(nameof(anxac), 2f);
    }

    /// <summary>Two seconds after the death: back into the release manager's pool.</summary>
    public void anxac() => Object.SetActive(false);

    protected override void OnTriggerEntry(Collider other)
    {
        string tag = other.Object.Tag;
        if (tag == "dan")
        {
            song = false;
            other.Object.SetActive(false);
            sound.instance!.au!.PlayOneShot(sound.instance.gauchet!);
        }
        if ((tag == "d1" && sohientai == 0)
            || (tag == "d2" && sohientai == 1)
            || (tag == "d3" && sohientai == 2)
            || (tag == "d4" && (sohientai == 2 || sohientai == 3)))
        {
            tron = true;
        }
    }

    /// <summary>Every ten seconds: the next leg (and perhaps a throw 1.5 s later).</summary>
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

    /// <summary>About one leg in three begins with a throw of 1.2 to 2.2 seconds.</summary>
    public void lenban()
    {
        if (Random.Range(1, 4) == 1) ban = Random.Range(1.2f, 2.2f);
    }

    /// <summary>Animation event of the throw: a stone leaves the hand toward a point near the hunter.</summary>
    public void rada()
    {
        sound.instance!.au!.PlayOneShot(sound.instance.dabay!);
        var stone = ChildPool.FirstInactive(chuadan.instance!.Transform);
        if (stone == null) return;
        stone.SetActive(true);
        stone.Transform.Position = taygau!.Position;
        float y = Random.Range(-1f, 2.5f);
        int x = Random.Range(-2, 2);
        stone.Transform.LookAt(new Vector3(x, y, play!.Position.Z));
    }

    /// <summary>Animation event at the end of the throw.</summary>
    public void banxongdung() => ban = 0f;

    /// <summary>A random running speed (the next speed check overrides it).</summary>
    public void rdtrai() => speed = Random.Range(1, 9);

    /// <summary>Raises the round by one and sets the speed for it at once.</summary>
    public void cliklen()
    {
        score.instance!.man = score.instance.man + 1;
        checkspeed();
    }

    /// <summary>Running and animation speed by round.</summary>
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
