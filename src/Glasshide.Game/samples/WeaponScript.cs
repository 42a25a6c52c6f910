namespace Glasshide.Game.Samples;

/// <summary>
/// A weapon model's handling: aiming, a rate-limited shot from a magazine, reloading, the idle/walk/run blend and the
/// casing ejected on an animation event. Controls: left mouse button fires, right mouse button aims, Left Shift runs
/// (with W/A/S/D), Space jumps, R reloads.
/// </summary>
public sealed class WeaponScript : Behaviour
{
    /// <summary>The animation controller on the weapon or its children.</summary>
    public AnimationController? a;

    /// <summary>The character mover on the weapon or its parents, looked for every frame while missing.</summary>
    public CharacterMover? co;

    /// <summary>The audio source on the weapon.</summary>
    public AudioSource? au;

    /// <summary>The shot's sound.</summary>
    public AudioClip? au_shot;

    /// <summary>Magazine capacity.</summary>
    public int magSize = 7;

    /// <summary>Rounds in the magazine.</summary>
    public int mag;

    /// <summary>How reloading goes: the whole magazine, or one round at a time.</summary>
    public ReloadType loadType = ReloadType.Magazine;

    /// <summary>Seconds between two shots.</summary>
    public float rof = 0.1f;

    /// <summary>Seconds before the next shot is allowed.</summary>
    public float shotTimer;

    /// <summary>Fires while the button is held; otherwise one shot per click.</summary>
    public bool automatic;

    /// <summary>The right mouse button is held (and the player is not running).</summary>
    public bool aiming;

    /// <summary>Space is held.</summary>
    public bool jumping;

    /// <summary>A reload is in progress, as the animation sees it.</summary>
    public bool reloading;

    /// <summary>Smoothed movement level: 0 still, 1 walking, 2 running.</summary>
    public float curSpeed;

    /// <summary>Rate at which the movement level follows the keys.</summary>
    public float acceleration = 4f;

    /// <summary>Template of the ejected casing (with a rigid body).</summary>
    public SceneObject? casing;

    /// <summary>The ejection point.</summary>
    public Transform? casingSpawn;

    /// <summary>Ejection force, in the ejection point's own axes.</summary>
    public Vector3 casingForce;

    /// <summary>The particle systems of the weapon and its children (the muzzle effects), emitting at each shot.</summary>
    public ParticleEmitter[] ps = Array.Empty<ParticleEmitter>();

    private readonly List<ParticleEmitter> found = new();

    /// <inheritdoc/>
    protected override void OnStart()
    {
        a = Object.GetComponentInChildren<AnimationController>();
        au = Object.GetComponent<AudioSource>();
        mag = magSize;
        found.Clear();
        Object.GetComponentsInChildren(found);
        ps = found.ToArray();
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (shotTimer > 0f) shotTimer -= Time.Delta;
        co ??= Object.GetComponentInParent<CharacterMover>();
        float m;
        bool running = false;
        if (Input.GetAxisRaw("Horizontal") == 0f && Input.GetAxisRaw("Vertical") == 0f)
        {
            m = 0f;
        }
        else if (Input.GetKey(Key.LeftShift))
        {
            m = 2f;
            aiming = false;
            running = true;
        }
        else
        {
            m = 1f;
        }
        if (!running)
        {
            aiming = Input.GetKey(Key.Mouse1);
            if (mag >= 1)
            {
                bool trigger = automatic ? Input.GetKey(Key.Mouse0) : Input.GetKeyDown(Key.Mouse0);
                if (trigger && shotTimer <= 0f)
                {
                    Shot();
                    shotTimer = rof;
                }
            }
        }
        jumping = Input.GetKey(Key.Space);
        if (loadType == ReloadType.Magazine)
        {
            reloading = Input.GetKey(Key.R);
        }
        else
        {
            if (Input.GetKey(Key.R)) reloading = true;
            if (mag == magSize || Input.GetKey(Key.Mouse0) || Input.GetKey(Key.Mouse1)) reloading = false;
        }
        curSpeed = MathUtil.Lerp(curSpeed, m, Time.Delta * acceleration);
        a!.SetBool(WeaponAnimation.Aiming, aiming);
        a.SetFloat(WeaponAnimation.CurSpeed, curSpeed);
        a.SetBool(WeaponAnimation.Jumping, jumping);
        a.SetBool(WeaponAnimation.Reloading, reloading);
        a.SetBool(WeaponAnimation.Grounded, co == null || co.IsGrounded);
    }

    private void Shot()
    {
        a!.CrossFade(aiming ? AnimationStates.Weapon.AimShoot : AnimationStates.Weapon.Shoot, 0.02f, 0, 0f);
        if (mag >= 1) mag -= 1;
        if (au_shot != null && au != null) au.PlayOneShot(au_shot);
        foreach (var p in ps) p.Emit(10);
    }

    /// <summary>Animation event: marks an empty magazine and ejects one casing.</summary>
    public void Eject()
    {
        if (mag == 0) NoAmmo(true);
        if (casing == null || casingSpawn == null) return;
        var copy = World.Instantiate(casing, casingSpawn.Position, casingSpawn.Rotation);
        var force = casingSpawn.TransformDirection(casingForce * Random.Range(0.9f, 1.1f));
        copy.GetComponent<RigidBody>()!.AddForce(force, ForceMode.Force);
        copy.Transform.SetParent(Transform);
    }

    /// <summary>Animation event: the whole magazine at once.</summary>
    public void LoadMag()
    {
        mag = magSize;
        NoAmmo(false);
    }

    // No cap here: the reload's animation stops calling once the frame tick sees a full magazine and ends it.
    /// <summary>Animation event: one round.</summary>
    public void LoadSingle() => mag += 1;

    /// <summary>The empty-magazine pose (animation layer 1) on or off.</summary>
    public void NoAmmo(bool s) => a!.SetLayerWeight(WeaponAnimation.EmptyMagazineLayer, s ? 1f : 0f);
}
