namespace Glasshide.Game.Projectiles;

/// <summary>The bear on the far side of the field: once let run, it runs to its points; "d1" volumes send it on; it tips over and back.</summary>
public sealed class gau : Behaviour
{
    private AnimationController? anim;
    private bool nga;
    private bool chay;

    /// <summary>The bear's target points, at least five: 0 is the first, 1 and 4 those a "d1" volume picks between.</summary>
    public Transform[] diem = Array.Empty<Transform>();

    /// <summary>Index into <see cref="diem"/> of the current target.</summary>
    public int sochay;

    /// <inheritdoc/>
    protected override void OnStart() => anim = Object.GetComponent<AnimationController>();

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (!chay) return;
        anim!.Play(AnimationStates.Bear.Run);
        var target = diem[sochay].Position;
        var here = Transform.Position;
        // Faces the target level, but runs to its full position, height included.
        Transform.LookAt(new Vector3(target.X, here.Y, target.Z));
        Transform.Position = MathUtil.MoveTowards(here, target, 2f * Time.Delta);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Object.Tag != Tags.HidingMark1) return;
        sochay = Random.Range(1, 3) == 1 ? 1 : 4;
    }

    /// <summary>
    /// Animation event or button: tips the bear over by 45 degrees, or stands it up again, to absolute angles whatever
    /// its rotation was (elsewhere <c>an</c> hides an object).
    /// </summary>
    public void an()
    {
        if (nga)
        {
            nga = false;
            Transform.EulerAngles = new Vector3(0f, 160f, 0f);
        }
        else
        {
            nga = true;
            Transform.EulerAngles = new Vector3(0f, 160f, 45f);
        }
    }

    /// <summary>Animation event or button: lets the bear run; nothing stops it again.</summary>
    public void dcchay() => chay = true;
}
