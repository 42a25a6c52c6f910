using Glasshide.Game.Projectiles;

namespace Glasshide.Game.Hunt;

/// <summary>
/// The hunter: turns with a drag within fixed limits, fires from a six-round magazine with a reload that
/// loads the rounds back one animation event at a time, and holds the three lives.
/// </summary>
public sealed class nv : Behaviour
{
    /// <summary>The hunter of the scene: the first one to start.</summary>
    public static nv? instance;

    /// <summary>Root of the smoke pool: each shot puffs its first inactive child at the muzzle flash.</summary>
    public Transform? cu;

    /// <summary>The hunter's own animation controller, taken at the start.</summary>
    public AnimationController? anim;

    /// <summary>The muzzle flash: shown at each shot, hidden by <see cref="vebt"/>.</summary>
    public SceneObject? ef;

    /// <summary>Rounds left in the magazine.</summary>
    public int sodan;

    /// <summary>The magazine's icons, at least six: icon k stands for round k + 1.</summary>
    public SceneObject[] lodan = Array.Empty<SceneObject>();

    /// <summary>The fire button's image, showing <see cref="ban"/> or <see cref="reload"/>.</summary>
    public ImageWidget? i;

    /// <summary>The fire button's picture (a sprite here; <c>sound.ban</c> is the shot's clip, <c>tho.ban</c> an animal's throw time).</summary>
    public Sprite? ban;

    /// <summary>The fire button's picture while the magazine is empty: pressing it reloads.</summary>
    public Sprite? reload;

    /// <summary>The fire button (bound to <see cref="clikban"/>), locked for 0.6 s after each shot and during a reload.</summary>
    public ButtonWidget? bt;

    /// <summary>Root of the casing pool: each shot ejects its first inactive child at <see cref="ravo"/>.</summary>
    public SceneObject? tongvo;

    /// <summary>The ejection point where casings start.</summary>
    public SceneObject? ravo;

    /// <summary>The life icons, at least three (indices 0, 1, 2).</summary>
    public SceneObject[] mau = Array.Empty<SceneObject>();

    /// <summary>Lives left; at 0 or below the lose panel is shown, the animals cheer and the hunter no longer turns.</summary>
    public int maus;

    /// <summary>Aim about the horizontal axis in degrees, kept within -20 to 20.</summary>
    public float pitch;

    /// <summary>Aim about the vertical axis in degrees, kept within -45 to 50 (the limits are not symmetric).</summary>
    public float yaw;

    /// <summary>The lose panel, shown when the last life goes.</summary>
    public SceneObject? panlose;

    /// <summary>A full magazine of six rounds and three lives.</summary>
    public nv()
    {
        sodan = 6;
        maus = 3;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
        anim = Object.GetComponent<AnimationController>();
        CallRepeating(nameof(checkloi), 1f, 1f);
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (maus <= 0) return;
        var p = Input.PointerPosition;
        // Only drags on the left part of the screen turn: the fire button and the panels' buttons sit to the right.
        if (p.X >= 620f) return;
        // A pointer at the corner is one not seen yet.
        if (p.X * p.X + p.Y * p.Y <= 3f) return;
        // Each touch is weighed against the pointer (half its x), touch 0 before touch 1, both in one frame. With one
        // touch the pointer is that touch, so any drag turns; the rule only tells two fingers apart, and it stays as
        // the game has always turned.
        if (Input.TouchCount >= 1)
        {
            var t0 = Input.GetTouch(0);
            if (t0.Position.X > p.X * 0.5f) Turn(t0.Delta * Input.TurnFactor(t0));
        }
        if (Input.TouchCount >= 2)
        {
            var t1 = Input.GetTouch(1);
            if (t1.Position.X > p.X * 0.5f) Turn(t1.Delta * Input.TurnFactor(t1));
        }
    }

    // A drag turns by the pixels it moved times a fixed step: the turn per pixel that a 60 fps frame gives, so
    // the feel of the mouse does not change with the frame rate. The key and stick turn (a made drag of so many
    // pixels per second) comes out the same at every frame rate too. Times the time scale: while the game
    // stands still (pause, help panel) the view does not turn. The player's sensitivity and inversion come in
    // with the drag (the input's turn factor), 1 being this feel.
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

    /// <summary>Button (fire): shoots a round, or with the magazine empty starts the reload.</summary>
    public void clikban()
    {
        // Lives are not looked at: after the loss the button still shoots, only the turning stops. The shot's sound
        // comes from the shot animation's event (anbam), so it plays in time with the animation, not here.
        if (sodan <= 0)
        {
            i!.Sprite = reload;
            bt!.Interactable = false;
            anim!.Play(AnimationStates.Hunter.Reload);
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
        anim!.Play(AnimationStates.Hunter.Shot);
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

    /// <summary>
    /// Button (reload, on the player's reload key): with rounds spent and the rifle free, starts the reload, which
    /// loads rounds until the magazine is full. A full magazine, a shot in progress or a reload already going: nothing.
    /// </summary>
    public void reloadMagazine()
    {
        if (sodan >= 6 || !bt!.Interactable) return;
        i!.Sprite = reload;
        bt.Interactable = false;
        anim!.Play(AnimationStates.Hunter.Reload);
    }

    /// <summary>Timed call 0.6 s after a shot: frees the fire button.</summary>
    public void dcban() => bt!.Interactable = true;

    /// <summary>Animation event of 'ban': plays the shot sound.</summary>
    public void anbam() => sound.instance!.au!.PlayOneShot(sound.instance.ban!);

    /// <summary>Animation event of 'ban', at its end: hides the muzzle flash and rests the rifle.</summary>
    public void vebt()
    {
        ef!.SetActive(false);
        anim!.Play(AnimationStates.Hunter.Idle);
    }

    /// <summary>Animation event of 'thaydan': plays the reload sound (the method shares the state's name).</summary>
    public void thaydan() => sound.instance!.au!.PlayOneShot(sound.instance.thaydan!);

    /// <summary>Animation event of 'thaydan': loads one round; from empty, the sixth call ends the reload.</summary>
    public void checkthaydan()
    {
        // From 5 up the call fills the magazine and ends the reload, so a reload from empty takes six calls (five
        // that count 1 to 5, a sixth that sets 6); the reload animation's events are laid out for exactly that.
        if (sodan >= 5)
        {
            i!.Sprite = ban;
            bt!.Interactable = true;
            sodan = 6;
            lodan[5].SetActive(true);
            anim!.Play(AnimationStates.Hunter.Idle);
            return;
        }
        sodan += 1;
        for (int k = 0; k < lodan.Length; k++)
        {
            if (k < sodan) lodan[k].SetActive(true);
        }
    }

    /// <summary>Timed call every second: frees the fire button when a reload was left waiting with an empty magazine.</summary>
    public void checkloi()
    {
        if (i!.Sprite == reload && !bt!.Interactable && sodan <= 0) bt.Interactable = true;
    }

    /// <summary>A round advance or a continue: the magazine is full again (the button's picture and lock stay as they are).</summary>
    public void quamanthaydan()
    {
        sodan = 6;
        for (int k = 0; k < lodan.Length; k++)
        {
            if (k < 6) lodan[k].SetActive(true);
        }
    }

    /// <summary>A stone reached the glass: one life less; the last one (or any after it) plays the loss and shows the lose panel.</summary>
    public void trumau()
    {
        int old = maus;
        maus = old - 1;
        // Below 2, not at 1: a stone that lands after the last life (before a continue) repeats the loss, lives go
        // below zero, and the panel and the sounds come again. Kept: the continue puts lives back to three
        // whatever they were, and the lost game's stones keep striking the glass.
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

    /// <summary>The continue: hides the lose panel, three lives and a full magazine back.</summary>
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
