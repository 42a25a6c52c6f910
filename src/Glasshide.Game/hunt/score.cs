using Glasshide.Game.Ads;

namespace Glasshide.Game.Hunt;

/// <summary>
/// The game scene's manager: score, round, best score, and the panels around play (help, pause, quit
/// question, the video button). Every credit counts the shown score up over one second of game time.
/// </summary>
public sealed class score : Behaviour
{
    /// <summary>The game manager of the scene: the first one to start.</summary>
    public static score? instance;

    /// <summary>The score as shown; a credit counts it up over one second of game time.</summary>
    public float mthat;

    /// <summary>The best score: read from the stored settings at the start, then following the shown score up.</summary>
    public float highscore;

    /// <summary>The score's text (a widget here; <c>tho.diem</c> and <c>tongthaquia.diem</c> are points in the field).</summary>
    public TextWidget? diem;

    /// <summary>The round's text.</summary>
    public TextWidget? round;

    /// <summary>The best score's text (the stored setting of the same name holds the number).</summary>
    public TextWidget? diemcao;

    /// <summary>The round, from 1: it picks the animal that comes out and how fast it runs.</summary>
    public int man;

    /// <summary>Continues left in this game: 1 until a rewarded video has given the continue, then 0.</summary>
    public int lanchoi;

    /// <summary>The stored help-panel flag as read at the start ("la"; 1 when missing): 1 or more opens the help panel.</summary>
    public int landan;

    /// <summary>The pause panel.</summary>
    public SceneObject? panelpau;

    /// <summary>The quit question's panel.</summary>
    public SceneObject? panelhoiexit;

    /// <summary>The video button that offers the continue (shown by the ads after a stone hits the glass).</summary>
    public SceneObject? btvideo;

    /// <summary>The help panel, open at the start with the game standing still behind it.</summary>
    public SceneObject? panelhuongdan;

    // The texts are rebuilt only when what they show changes, so a steady frame formats nothing; a change is
    // formatted into a buffer the widget copies, so it makes no string either.
    // Room for the longest label and the widest float ("-" and 39 digits): a best score read from stored data may be any.
    private readonly char[] formatted = new char[64];
    private float shownScore = float.NaN;
    private int shownRound = int.MinValue;
    private float shownBest = float.NaN;

    // The credits counting the shown score up, in the order they came. Each moves on once per frame after the frame
    // ticks, from the frame after its credit, and ends after one second of game time.
    private readonly List<CountUp> countUps = new(4);

    private struct CountUp
    {
        public float Start;
        public int Target;
        public float Elapsed;
        public long Frame;
    }

    /// <summary>Round 1, one continue, the help panel to show.</summary>
    public score()
    {
        man = 1;
        lanchoi = 1;
        landan = 1;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        // The texts' first change (the first credit, the first new round) then makes nothing either.
        diem?.ReserveCharacters(formatted.Length);
        diemcao?.ReserveCharacters(formatted.Length);
        round?.ReserveCharacters(formatted.Length);
        highscore = World.Settings.GetFloat(StoredKeys.BestScore, 0f);
        landan = World.Settings.GetInt(StoredKeys.HelpPanel, 1);
        if (landan >= 1)
        {
            panelhuongdan!.SetActive(true);
            Time.Scale = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (Shown(mthat) != shownScore)
        {
            shownScore = Shown(mthat);
            diem!.SetText(Format("Score\n", mthat));
        }
        if (man != shownRound)
        {
            shownRound = man;
            round!.SetText(Format("Round ", man));
        }
        // The best follows the shown score, not a credit's target: a quit during a count-up stores what was shown.
        if (mthat >= highscore) highscore = mthat;
        if (Shown(highscore) != shownBest)
        {
            shownBest = Shown(highscore);
            diemcao!.SetText(Format("Best\n", highscore));
        }
    }

    /// <inheritdoc/>
    protected override void OnLateTick()
    {
        long frame = World.Clock.Frame;
        for (int i = 0; i < countUps.Count; i++)
        {
            var c = countUps[i];
            if (c.Frame >= frame) continue;
            c.Elapsed += Time.Delta;
            if (c.Elapsed < 1f)
            {
                mthat = c.Start + (c.Target - c.Start) * c.Elapsed;
                countUps[i] = c;
            }
            else
            {
                mthat = c.Target;
                countUps.RemoveAt(i);
                i--;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => countUps.Clear();

    // The label and the number as a whole (the "0" format rounds a float's halves away from zero), in the kept buffer.
    private ReadOnlySpan<char> Format<T>(string label, T value) where T : ISpanFormattable
    {
        label.CopyTo(formatted);
        value.TryFormat(formatted.AsSpan(label.Length), out int written, "0", CultureInfo.InvariantCulture);
        return formatted.AsSpan(0, label.Length + written);
    }

    // The whole number the "0" format shows (it rounds halves away from zero).
    private static float Shown(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <inheritdoc/>
    protected override void OnQuit() => savediem();

    /// <summary>
    /// Credits points: counts the shown score up to <paramref name="t"/> over one second of game time, linearly from
    /// the score shown now. Several credits count at once, each from the score shown when it came, the later one
    /// having the last word in a frame.
    /// </summary>
    public void chaytien(float t)
    {
        if (!Object.ActiveInHierarchy) return;
        // The target is a whole number: the nearest one to this float (a credit that lands during a running
        // count-up can be fractional), halves away from zero.
        countUps.Add(new CountUp { Start = mthat, Target = (int)MathF.Round(t, MidpointRounding.AwayFromZero), Frame = World.Clock.Frame });
    }

    /// <summary>The continue after a watched rewarded video: hides the video button, spends the continue, and the hunter gets three lives back.</summary>
    public void dcchoilai()
    {
        btvideo!.SetActive(false);
        lanchoi = 0;
        nv.instance!.lenmau();
    }

    /// <summary>Stores the best score.</summary>
    public void savediem() => World.Settings.SetFloat(StoredKeys.BestScore, highscore);

    /// <summary>Button (pause): the game stands still behind the pause panel.</summary>
    public void clikpause()
    {
        Time.Scale = 0f;
        panelpau!.SetActive(true);
    }

    /// <summary>Button (resume, on the pause panel): play goes on.</summary>
    public void clikresume()
    {
        Time.Scale = 1f;
        panelpau!.SetActive(false);
    }

    /// <summary>Button (quit): asks whether to quit; play goes on behind the question.</summary>
    public void quitgame() => panelhoiexit!.SetActive(true);

    /// <summary>Button (no, on the quit question): closes the question.</summary>
    public void Xquitgame() => panelhoiexit!.SetActive(false);

    /// <summary>Button (yes, on the quit question): quits the program, storing the best score on the way out.</summary>
    public void XX() => World.Platform.Quit();

    /// <summary>Button (replay): stores the best score and loads the game scene afresh.</summary>
    public void choilai()
    {
        savediem();
        World.LoadScene(SceneNames.Game);
    }

    /// <summary>Button (the video button): shows the rewarded video that pays for the continue.</summary>
    public void clikvideo() => AdmobController.instance!.ShowRewardBasedVideo();

    /// <summary>Button (OK, on the help panel): closes it and play begins.</summary>
    public void clikoklandau()
    {
        Time.Scale = 1f;
        panelhuongdan!.SetActive(false);
        // Stores the flag as it was read, never 0: the help panel opens at every start of the game scene (a replay
        // too), and the hunt waits behind it until the player is ready. Nothing in the game writes 0.
        World.Settings.SetInt(StoredKeys.HelpPanel, landan);
    }
}
