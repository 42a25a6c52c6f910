namespace Glasshide.Game.Samples;

// WeaponScript: a weapon model's handling: aiming, a rate-limited shot from a magazine, reloading, the
// idle/walk/run blend and the casing ejected on an animation event.
// Controls: left mouse button fires, right mouse button aims, Left Shift runs (with W/A/S/D), Space jumps,
// R reloads.
public sealed class WeaponScript : Behaviour
{
    public AnimationController? a;
    public CharacterMover? co;
    public AudioSource? au;
    public AudioClip? au_shot;
    public int magSize = 7;
    public int mag;
    public ReloadType loadType = ReloadType.Magazine;
    public float rof = 0.1f;
    public float shotTimer;
    public bool automatic;
    public bool aiming;
    public bool jumping;
    public bool reloading;
    public float curSpeed;
    public float acceleration = 4f;
    public SceneObject? casing;
    public Transform? casingSpawn;
    public Vector3 casingForce;
    public ParticleEmitter[] ps = Array.Empty<ParticleEmitter>();

    private readonly List<ParticleEmitter> found = new();

    protected override void OnStart()
    {
        a = Object.GetComponentInChildren<AnimationController>();
        au = Object.GetComponent<AudioSource>();
        mag = magSize;
        found.Clear();
        Object.GetComponentsInChildren(found);
        ps = found.ToArray();
    }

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
        a!.SetBool("aiming", aiming);
        a.SetFloat("curSpeed", curSpeed);
        a.SetBool("jumping", jumping);
        a.SetBool("reloading", reloading);
        a.SetBool("grounded", co == null || co.IsGrounded);
    }

    private void Shot()
    {
        a!.CrossFade(aiming ? "AimShoot" : "Shoot", 0.02f, 0, 0f);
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

    /// <summary>Animation event: one round.</summary>
    public void LoadSingle() => mag += 1;

    /// <summary>The empty-magazine pose (animation layer 1) on or off.</summary>
    public void NoAmmo(bool s) => a!.SetLayerWeight(1, s ? 1f : 0f);
}
