namespace Glasshide.Game.Hunt;

/// <summary>
/// The release manager: holds the six animals as inactive children, lets one out at a time at a random
/// release point, and paces the rounds with a small budget of releases and deaths.
/// </summary>
public sealed class tongthaquia : Behaviour
{
    public static tongthaquia? instance;

    public Transform[] diem = Array.Empty<Transform>();
    public int sothura;

    public tongthaquia()
    {
        sothura = 3;
    }

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        CallLater(nameof(rathu), 4f);
    }

    /// <summary>Lets one animal out, chosen by the round.</summary>
    public void rathu()
    {
        if (sothura <= 0) return;
        sothura -= 1;
        int k = AnimalForRound(score.instance!.man);
        if (k < 0) return;
        var animal = Transform.GetChild(k).Object;
        if (animal.ActiveSelf) return;
        int r = Random.Range(0, diem.Length);
        animal.Transform.Position = diem[r].Position;
        animal.SetActive(true);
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

    /// <summary>After a death: advances the round when the budget is spent, and always asks for the next release.</summary>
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
