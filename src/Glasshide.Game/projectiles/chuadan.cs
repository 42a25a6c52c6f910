using Glasshide.Game.Hunt;

namespace Glasshide.Game.Projectiles;

/// <summary>
/// The stone pool. After a continue it recalls every stone that is out (flying or stuck on the glass),
/// once per game.
/// </summary>
public sealed class chuadan : Behaviour
{
    /// <summary>The stone pool of the scene: the first one to start.</summary>
    public static chuadan? instance;

    // Recalls still allowed: 1 until the first recall, then 0 for the rest of the scene.
    private int dcchoi;

    /// <summary>One recall allowed.</summary>
    public chuadan()
    {
        dcchoi = 1;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        CallRepeating(nameof(danve), 1f, 1f);
    }

    /// <summary>Timed call every second: the one-time recall, once the continue has been used.</summary>
    public void danve()
    {
        if (score.instance!.lanchoi > 0) return;
        // The recall is spent even when no stone is out: one per game, whatever it finds.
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
