namespace Glasshide.Game.Projectiles;

/// <summary>The bear on the far side of the field: once let run, it runs to its points; "d1" volumes send it on; it tips over and back.</summary>
public sealed class gau : Behaviour
{
    private AnimationController? anim;
    private bool nga;
    private bool chay;

    public Transform[] diem = Array.Empty<Transform>();
    public int sochay;

    protected override void OnStart() => anim = Object.GetComponent<AnimationController>();

    protected override void OnTick()
    {
        if (!chay) return;
        anim!.Play("chay");
        var target = diem[sochay].Position;
        var here = Transform.Position;
        Transform.LookAt(new Vector3(target.X, here.Y, target.Z));
        Transform.Position = MathUtil.MoveTowards(here, target, 2f * Time.Delta);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Object.Tag != "d1") return;
        sochay = Random.Range(1, 3) == 1 ? 1 : 4;
    }

    /// <summary>Tips the bear over by 45 degrees, or stands it up again.</summary>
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

    /// <summary>Lets the bear run.</summary>
    public void dcchay() => chay = true;
}
