namespace Glasshide.Game.Samples;

/// <summary>
/// The impact effects viewer. The camera circles the scene, the selected effect replays about once a second, and a
/// small menu picks the next effect and switches the floor and the sky. Controls: the mouse on the menu ("Toggle Next",
/// "Toggle Floor", "Toggle Skybox").
/// </summary>
public sealed class cameraScript : Behaviour
{
    /// <summary>Not read by the viewer: kept so that scene data written for it still loads.</summary>
    public static float startCamPosX = 0.025f;

    /// <summary>Not read by the viewer: kept so that scene data written for it still loads.</summary>
    public static float startCamPosZ;

    /// <summary>The dirt effect's copy, made at the start.</summary>
    public SceneObject? myFX;

    /// <summary>The brick effect's copy.</summary>
    public SceneObject? myFX_Brick;

    /// <summary>The concrete effect's copy.</summary>
    public SceneObject? myFX_Concrete;

    /// <summary>The flesh effect's copy.</summary>
    public SceneObject? myFX_Flesh;

    /// <summary>The glass effect's copy.</summary>
    public SceneObject? myFX_Glass;

    /// <summary>The metal effect's copy.</summary>
    public SceneObject? myFX_Metal;

    /// <summary>The water effect's copy.</summary>
    public SceneObject? myFX_Water;

    /// <summary>The wood effect's copy.</summary>
    public SceneObject? myFX_Wood;

    /// <summary>No replay cycle is running: the next frame starts one.</summary>
    public bool ready = true;

    /// <summary>Selection numbers from this value on wrap to 0.</summary>
    public int fxTotal = 8;

    /// <summary>The selected effect, 0 to 7.</summary>
    public int fxNum;

    /// <summary>Not read by the viewer: kept so that scene data written for it still loads.</summary>
    public SceneObject? fxToLoad;

    /// <summary>Name of the selected effect's copy in the scene.</summary>
    public string? fxString;

    /// <summary>Caption of the selected effect, shown in the menu.</summary>
    public string myText = "";

    private static readonly (string Caption, string Path, string Copy)[] Effects =
    {
        ("Dirt", "effects/impactDirt", "impactDirt(Clone)"),
        ("Metal", "effects/impactMetal", "impactMetal(Clone)"),
        ("Water", "effects/impactWater", "impactWater(Clone)"),
        ("Flesh", "effects/impactFlesh", "impactFlesh(Clone)"),
        ("Wood", "effects/impactWood", "impactWood(Clone)"),
        ("Brick", "effects/impactBrick", "impactBrick(Clone)"),
        ("Concrete", "effects/impactConcrete", "impactConcrete(Clone)"),
        ("Glass", "effects/impactGlass", "impactGlass(Clone)"),
    };

    private readonly WaitSeconds half = new(0.5f);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Transform.Position = new Vector3(0f, 6f, 0f);
        myText = "Dirt";
        var turn = MathUtil.Euler(-90f, 0f, 0f);
        myFX = Make(0, turn);
        myFX_Metal = Make(1, turn);
        myFX_Water = Make(2, turn);
        myFX_Flesh = Make(3, turn);
        myFX_Wood = Make(4, turn);
        myFX_Brick = Make(5, turn);
        myFX_Concrete = Make(6, turn);
        myFX_Glass = Make(7, turn);
        fxNum = 0;
    }

    private SceneObject Make(int index, Quaternion rotation)
    {
        var template = World.Content.LoadTemplate(Effects[index].Path)!;
        return World.Instantiate(template, Vector3.Zero, rotation);
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        float t = Time.Time;
        Transform.Position = new Vector3(2.75f * MathF.Sin(0.33f * t), 1.75f, 2.75f * MathF.Cos(0.33f * t));
        // 57.5, not the 57.3 degrees of a radian: the view turns a little faster than the orbit and drifts slowly
        // off the centre over minutes. Kept on purpose: the viewer has always turned that way.
        Transform.EulerAngles = new Vector3(35f, t * 57.5f * 0.33f + 180f, 0f);
        if (ready) StartRoutine(nameof(MakeTest));
    }

    /// <summary>One replay cycle of the selected effect.</summary>
    public IEnumerator MakeTest()
    {
        if (fxNum is >= 0 and < 8)
        {
            fxString = Effects[fxNum].Copy;
            myText = Effects[fxNum].Caption;
        }
        // Past the last effect the number wraps, but this cycle replays the effect it had (the caption too); the
        // next cycle shows the first one.
        else if (fxNum >= fxTotal)
        {
            fxNum = 0;
        }
        Log.Info(fxNum.ToString(CultureInfo.InvariantCulture));
        var current = World.Find(fxString!)!;
        ready = false;
        current.GetComponent<ParticleEmitter>()!.Stop();
        yield return half;
        current.GetComponent<ParticleEmitter>()!.Play();
        yield return half;
        ready = true;
    }

    /// <inheritdoc/>
    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.Box(new Rect(10, 50, 120, 90), "Effect Options");
        gui.Label(new Rect(25, 110, 200, 40), myText);
        gui.Box(new Rect(10, 160, 120, 90), "View Options");
        if (gui.Button(new Rect(20, 80, 100, 20), "Toggle Next")) fxNum += 1;
        if (gui.Button(new Rect(20, 190, 100, 20), "Toggle Floor"))
        {
            var floor = World.Find("impactPlane")!.GetComponent<Renderer>()!;
            floor.Enabled = !floor.Enabled;
        }
        if (gui.Button(new Rect(20, 220, 100, 20), "Toggle Skybox"))
        {
            var camera = World.Find("Main Camera")!.GetComponent<Camera>()!;
            if (camera.ClearMode == CameraClearMode.SolidColor)
            {
                camera.ClearMode = CameraClearMode.Sky;
            }
            else if (camera.ClearMode == CameraClearMode.Sky)
            {
                camera.ClearMode = CameraClearMode.SolidColor;
                camera.BackgroundColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            }
        }
    }
}
