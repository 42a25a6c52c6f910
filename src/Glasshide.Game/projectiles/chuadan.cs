using Glasshide.Game.Hunt;

namespace Glasshide.Game.Projectiles;

/// <summary>
/// The stone pool. After a continue it recalls every stone that is out (flying or stuck on the glass),
/// once per game.
/// </summary>
public sealed class chuadan : Behaviour
{
    public static chuadan? instance;

    private int dcchoi;

    public chuadan()
    {
        dcchoi = 1;
    }

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        CallRepeating(nameof(danve), 1f, 1f);
    }

    /// <summary>Every second: the one-time recall, once the continue has been used.</summary>
    public void danve()
    {
        if (score.instance!.lanchoi > 0) return;
        if (dcchoi <= 0) return;
        dcchoi -= 1;
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            var stone = Transform.GetChild(k).Object;
            if (!stone.ActiveSelf) continue;
            stone.SetActive(false);
            stone.GetChild(0).SetActive(true);
            stone.GetChild(1).SetActive(false);
            stone.GetComponent<dabay>()!.chamtuong = false;
        }
    }
}
