using Glasshide.Game.Ads;

namespace Glasshide.Game.Hunt;

/// <summary>
/// The game scene's manager: score, round, best score, and the panels around play (help, pause, quit
/// question, the video button). Every credit counts the shown score up over one second of game time.
/// </summary>
public sealed class score : Behaviour
{
    public static score? instance;

    public float mthat;
    public float highscore;
    public TextWidget? diem;
    public TextWidget? round;
    public TextWidget? diemcao;
    public int man;
    public int lanchoi;
    public int landan;
    public SceneObject? panelpau;
    public SceneObject? panelhoiexit;
    public SceneObject? btvideo;
    public SceneObject? panelhuongdan;

    // The texts are rebuilt only when what they show changes, so a steady frame formats nothing.
    private float shownScore = float.NaN;
    private int shownRound = int.MinValue;
    private float shownBest = float.NaN;

    public score()
    {
        man = 1;
        lanchoi = 1;
        landan = 1;
    }

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        highscore = World.Settings.GetFloat("diemcao", 0f);
        landan = World.Settings.GetInt("la", 1);
        if (landan >= 1)
        {
            panelhuongdan!.SetActive(true);
            Time.Scale = 0f;
        }
    }

    protected override void OnTick()
    {
        if (Shown(mthat) != shownScore)
        {
            shownScore = Shown(mthat);
            diem!.Text = "Score\n" + mthat.ToString("0", CultureInfo.InvariantCulture);
        }
        if (man != shownRound)
        {
            shownRound = man;
            round!.Text = "Round " + man.ToString(CultureInfo.InvariantCulture);
        }
        if (mthat >= highscore) highscore = mthat;
        if (Shown(highscore) != shownBest)
        {
            shownBest = Shown(highscore);
            diemcao!.Text = "Best\n" + highscore.ToString("0", CultureInfo.InvariantCulture);
        }
    }

    // The whole number the "0" format shows (it rounds halves away from zero).
    private static float Shown(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    protected override void OnQuit() => savediem();

    /// <summary>Credits points: counts the shown score up to <paramref name="t"/> over one second.</summary>
    public void chaytien(float t)
    {
        // The count-up declares a whole-number target; the engine hands it the nearest whole number to this
        // float (a credit that lands during a running count-up can be fractional).
        StartRoutine(nameof(CountTo), t);
    }

    /// <summary>The count-up: linear from the shown score to <paramref name="target"/> over one second of game time.</summary>
    public IEnumerator CountTo(int target)
    {
        float start = mthat;
        float elapsed = 0f;
        mthat = start;
        yield return null;
        while (true)
        {
            elapsed += Time.Delta;
            if (elapsed < 1f)
            {
                mthat = start + (target - start) * elapsed;
                yield return null;
            }
            else
            {
                mthat = target;
                yield break;
            }
        }
    }

    /// <summary>The continue after a watched rewarded video.</summary>
    public void dcchoilai()
    {
        btvideo!.SetActive(false);
        lanchoi = 0;
        nv.instance!.lenmau();
    }

    public void savediem() => World.Settings.SetFloat("diemcao", highscore);

    public void clikpause()
    {
        Time.Scale = 0f;
        panelpau!.SetActive(true);
    }

    public void clikresume()
    {
        Time.Scale = 1f;
        panelpau!.SetActive(false);
    }

    public void quitgame() => panelhoiexit!.SetActive(true);

    public void Xquitgame() => panelhoiexit!.SetActive(false);

    public void XX() => World.Platform.Quit();

    public void choilai()
    {
        savediem();
        World.LoadScene("ss");
    }

    public void clikvideo() => AdmobController.instance!.ShowRewardBasedVideo();

    public void clikoklandau()
    {
        Time.Scale = 1f;
        panelhuongdan!.SetActive(false);
        World.Settings.SetInt("la", landan);
    }
}
