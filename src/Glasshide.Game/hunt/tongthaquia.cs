namespace Glasshide.Game.Hunt;

/// <summary>
/// The release manager: holds the six animals as inactive children, lets one out at a time at a random
/// release point, and paces the rounds with a small budget of releases and deaths.
/// </summary>
public sealed class tongthaquia : Behaviour
{
    /// <summary>The release manager of the scene: the first one to start.</summary>
    public static tongthaquia? instance;

    /// <summary>The release points; an animal comes out at one of them, chosen at random (<c>tho.diem</c> are its running points).</summary>
    public Transform[] diem = Array.Empty<Transform>();

    /// <summary>The round's budget: one less at each release and at each death; spent, the round goes up and it starts at 4.</summary>
    public int sothura;

    /// <summary>A budget of 3 for the first round (later rounds start at 4); either way a round has two animals.</summary>
    public tongthaquia()
    {
        sothura = 3;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        CallLater(nameof(rathu), 4f);
    }

    /// <summary>Timed call (4 s after the start, then 5 s after each death): lets one animal out, chosen by the round.</summary>
    public void rathu()
    {
        if (sothura <= 0) return;
        sothura -= 1;
        int k = AnimalForRound(score.instance!.man);
        if (k < 0) return;
        var animal = Transform.GetChild(k).Object;
        // Its animal still out: the budget step is spent all the same, and the next release waits for a death.
        if (animal.ActiveSelf) return;
        int r = Random.Range(0, diem.Length);
        animal.Transform.Position = diem[r].Position;
        animal.SetActive(true);
        // Only these two are reset: an animal keeps the rest of its last life (its leg, a hide, a throw time).
        var t = animal.GetComponent<tho>()!;
        t.lanchet = 1;
        t.song = true;
    }

    private static int AnimalForRound(int round) => round switch
    {
        <= 0 => -1,
        >= 6 => 5,
        _ => round - 1,
    };

    /// <summary>After a death (the animal has lowered the budget): advances the round when the budget is spent, and always asks for the next release.</summary>
    public void truthu()
    {
        if (sothura <= 0)
        {
            score.instance!.man = score.instance.man + 1;
            sothura = 4;
            nv.instance!.quamanthaydan();
        }
        CallLater(nameof(rathu), 5f);
    }
}
