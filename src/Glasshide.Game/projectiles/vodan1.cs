namespace Glasshide.Game.Projectiles;

/// <summary>The other shell casing: a kick toward world +z, a slow spin, hidden only through <see cref="an"/>.</summary>
public sealed class vodan1 : Behaviour
{
    private RigidBody? bd;

    protected override void OnStart()
    {
        bd = Object.GetComponent<RigidBody>();
        nhay();
    }

    public void nhay()
    {
        int x = Random.Range(-4, 5);
        int y = Random.Range(5, 9);
        int z = Random.Range(3, 6);
        bd!.AddForce(new Vector3(x, y, z), ForceMode.Impulse);
        var p = Transform.Position;
        World.Physics.Gravity = new Vector3(p.X, -40f, p.Z);
    }

    protected override void OnTick() => Transform.Rotate(new Vector3(1f, 2f, 4f), Space.Self);

    public void an() => Object.SetActive(false);
}
