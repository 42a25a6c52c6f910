using Glasshide.Game.Hunt;

namespace Glasshide.Game.Projectiles;

/// <summary>
/// A bullet: flies straight along its forward axis at 25 units per second; goes back to the pool beyond
/// 40 units from the hunter, or on striking an object tagged "go", where it leaves an impact puff.
/// </summary>
public sealed class dan3 : Behaviour
{
    private const float Speed = 25f;

    protected override void OnStart() => CallRepeating(nameof(check), 1f, 1f);

    protected override void OnTick() => Transform.Translate(new Vector3(0f, 0f, Speed * Time.Delta), Space.Self);

    public void check()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(chamve), 4f);
    }

    public void chamve()
    {
        if (Vector3.Distance(Transform.Position, nv.instance!.Transform.Position) > 40f)
        {
            Object.SetActive(false);
            Transform.Position = chuadan1.instance!.Transform.Position;
        }
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Object.Tag != "go") return;
        var impact = ChildPool.FirstInactive(tongvogo.instance!.Transform);
        if (impact == null) return;
        impact.Transform.Position = Transform.Position;
        impact.SetActive(true);
        Object.SetActive(false);
        Transform.Position = chuadan1.instance!.Transform.Position;
    }
}
