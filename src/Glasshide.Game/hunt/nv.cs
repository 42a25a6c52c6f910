using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Hunt;

/// <summary>
/// The hunter: turns with a drag within fixed limits, fires from a six-round magazine with a reload that
/// loads the rounds back one animation event at a time, and holds the three lives.
/// </summary>
public sealed class nv : Behaviour
{
    public static nv? instance;

    public Transform? cu;
    public AnimationController? anim;
    public SceneObject? ef;
    public int sodan;
    public SceneObject[] lodan = Array.Empty<SceneObject>();
    public ImageWidget? i;
    public Sprite? ban;
    public Sprite? reload;
    public ButtonWidget? bt;
    public SceneObject? tongvo;
    public SceneObject? ravo;
    public SceneObject[] mau = Array.Empty<SceneObject>();
    public int maus;
    public float pitch;
    public float yaw;
    public SceneObject? panlose;

    public nv()
    {
        sodan = 6;
        maus = 3;
    }

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        anim = Object.GetComponent<AnimationController>();
        CallRepeating(nameof(checkloi), 1f, 1f);
    }

    protected override void OnTick()
    {
        if (maus <= 0) return;
        var p = Input.PointerPosition;
        if (p.X >= 620f) return;
        if (p.X * p.X + p.Y * p.Y <= 3f) return;
        if (Input.TouchCount >= 1)
        {
            var t0 = Input.GetTouch(0);
            if (t0.Position.X > p.X * 0.5f) Turn(t0.Delta);
        }
        if (Input.TouchCount >= 2)
        {
            var t1 = Input.GetTouch(1);
            if (t1.Position.X > p.X * 0.5f) Turn(t1.Delta);
        }
    }

    // A drag turns by the pixels it moved times a fixed step: the turn per pixel that a 60 fps frame gives, so
    // the feel of the mouse does not change with the frame rate. The key and stick turn (a made drag of so many
    // pixels per second) comes out the same at every frame rate too. Times the time scale: while the game
    // stands still (pause, help panel) the view does not turn.
    private const float TurnStep = 1f / 60f;

    private void Turn(Vector2 d)
    {
        float s = TurnStep * Time.Scale;
        pitch += s * (d.Y * -2f);
        yaw += s * (d.X + d.X);
        pitch = Math.Clamp(pitch, -20f, 20f);
        yaw = Math.Clamp(yaw, -45f, 50f);
        Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
    }

    /// <summary>The fire button.</summary>
    public void clikban()
    {
        if (sodan <= 0)
        {
            i!.Sprite = reload;
            bt!.Interactable = false;
            anim!.Play("thaydan");
            return;
        }
        bt!.Interactable = false;
        var casing = ChildPool.FirstInactive(tongvo!);
        if (casing != null)
        {
            casing.Transform.Position = ravo!.Transform.Position;
            casing.SetActive(true);
        }
        ef!.SetActive(true);
        anim!.Play("ban");
        tinhmatdan();
        CallLater(nameof(dcban), 0.6f);
        var puff = ChildPool.FirstInactive(cu!);
        if (puff != null)
        {
            puff.Transform.Position = ef.Transform.Position;
            puff.SetActive(true);
        }
        var muzzle = Transform.Position + new Vector3(0f, 0.5f, 0f);
        var bullet = ChildPool.FirstInactive(chuadan1.instance!.Transform);
        if (bullet != null)
        {
            bullet.Transform.Position = muzzle;
            bullet.Transform.Rotation = Transform.Rotation;
            bullet.SetActive(true);
        }
    }

    private void tinhmatdan()
    {
        sodan -= 1;
        for (int k = 0; k < lodan.Length; k++) lodan[k].SetActive(k < sodan);
    }

    public void dcban() => bt!.Interactable = true;

    /// <summary>Animation event of the shot: the shot sound.</summary>
    public void anbam() => sound.instance!.au!.PlayOneShot(sound.instance.ban!);

    /// <summary>Animation event at the end of the shot: the flash goes, the rifle rests.</summary>
    public void vebt()
    {
        ef!.SetActive(false);
        anim!.Play("dung");
    }

    /// <summary>Animation event of the reload: the reload sound.</summary>
    public void thaydan() => sound.instance!.au!.PlayOneShot(sound.instance.thaydan!);

    /// <summary>Animation event of the reload: loads one round; the sixth ends the reload.</summary>
    public void checkthaydan()
    {
        if (sodan >= 5)
        {
            i!.Sprite = ban;
            bt!.Interactable = true;
            sodan = 6;
            lodan[5].SetActive(true);
            anim!.Play("dung");
            return;
        }
        sodan += 1;
        for (int k = 0; k < lodan.Length; k++)
        {
            if (k < sodan) lodan[k].SetActive(true);
        }
    }

    /// <summary>Every second: frees the button if a reload was left waiting with an empty magazine.</summary>
    public void checkloi()
    {
        if (i!.Sprite == reload && !bt!.Interactable && sodan <= 0) bt.Interactable = true;
    }

    /// <summary>A round advance: the magazine is full again.</summary>
    public void quamanthaydan()
    {
        sodan = 6;
        for (int k = 0; k < lodan.Length; k++)
        {
            if (k < 6) lodan[k].SetActive(true);
        }
    }

    /// <summary>A stone reached the glass: one life less; the last one shows the lose panel.</summary>
    public void trumau()
    {
        int old = maus;
        maus = old - 1;
        if (old < 2)
        {
            mau[0].SetActive(false);
            var bank = sound.instance!;
            bank.au!.PlayOneShot(bank.amthua!);
            bank.au.PlayOneShot(bank.yahoo!);
            bank.Transform.GetChild(0).Object.SetActive(false);
            panlose!.SetActive(true);
            return;
        }
        if (maus == 2) mau[2].SetActive(false);
        if (maus == 1) mau[1].SetActive(false);
    }

    /// <summary>The continue: lives and magazine back.</summary>
    public void lenmau()
    {
        panlose!.SetActive(false);
        maus = 3;
        mau[0].SetActive(true);
        mau[1].SetActive(true);
        mau[2].SetActive(true);
        quamanthaydan();
    }
}
