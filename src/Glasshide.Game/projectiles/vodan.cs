namespace Glasshide.Game.Projectiles;

/// <summary>A shell casing that jumps out with a random kick, spins a little every frame and hides on a 4-second rhythm.</summary>
public sealed class vodan : Behaviour
{
    private RigidBody? bd;

    protected override void OnStart()
    {
        bd = Object.GetComponent<RigidBody>();
        nhay();
        CallRepeating(nameof(an), 1f, 4f);
    }

    /// <summary>The kick: a random impulse upward, and the world's gravity set around the piece.</summary>
    public void nhay()
    {
        int x = Random.Range(-2, 2);
        int y = Random.Range(8, 12);
        int z = Random.Range(-2, 2);
        bd!.AddForce(new Vector3(x, y, z), ForceMode.Impulse);
        var p = Transform.Position;
        World.Physics.Gravity = new Vector3(p.X, -40f, p.Z);
    }

    protected override void OnTick() => Transform.Rotate(new Vector3(11f, 22f, 31f), Space.Self);

    public void an() => Object.SetActive(false);
}
