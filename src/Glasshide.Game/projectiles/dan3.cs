using Glasshide.Game.Hunt;

namespace Glasshide.Game.Projectiles;

/// <summary>
/// A bullet: flies straight along its forward axis at 25 units per second; goes back to the pool beyond
/// 40 units from the hunter, or on striking an object tagged "go", where it leaves an impact puff.
/// </summary>
public sealed class dan3 : Behaviour
{
    private const float Speed = 25f;

    /// <inheritdoc/>
    protected override void OnStart() => CallRepeating(nameof(check), 1f, 1f);

    /// <inheritdoc/>
    protected override void OnTick() => Transform.Translate(new Vector3(0f, 0f, Speed * Time.Delta), Space.Self);

    /// <summary>Timed call every second, shown or not: while flying, asks for a range test 4 s later (never taken back).</summary>
    public void check()
    {
        if (Object.ActiveInHierarchy) CallLater(nameof(chamve), 4f);
    }

    /// <summary>Timed call: beyond 40 units from the hunter the bullet goes back to the pool; nearer, it flies on.</summary>
    public void chamve()
    {
        if (Vector3.Distance(Transform.Position, nv.instance!.Transform.Position) > 40f)
        {
            Object.SetActive(false);
            Transform.Position = chuadan1.instance!.Transform.Position;
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Object.Tag != Tags.TakesImpacts) return;
        var impact = ChildPool.FirstInactive(tongvogo.instance!.Transform);
        // With every impact out the bullet is not returned either: it flies on through, as it always has.
        if (impact == null) return;
        impact.Transform.Position = Transform.Position;
        impact.SetActive(true);
        Object.SetActive(false);
        Transform.Position = chuadan1.instance!.Transform.Position;
    }
}
