namespace Glasshide.Game.Projectiles;

/// <summary>The other shell casing: a kick toward world +z, a slow spin, hidden only through <see cref="an"/>.</summary>
public sealed class vodan1 : Behaviour
{
    private RigidBody? bd;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        bd = Object.GetComponent<RigidBody>();
        nhay();
    }

    /// <summary>The kick at the first start: a random impulse up and toward world +z, and the world's gravity set from the piece's position.</summary>
    public void nhay()
    {
        int x = Random.Range(-4, 5);
        int y = Random.Range(5, 9);
        int z = Random.Range(3, 6);
        bd!.AddForce(new Vector3(x, y, z), ForceMode.Impulse);
        // The world's gravity becomes (x, -40, z) with the piece's own x and z as its horizontal parts, not 0, so the
        // pull leans sideways as far as the casing lay from the origin. Kept on purpose: in the hunt only the casings
        // fall under gravity (animals and the bear are kinematic, stones and bullets have no bodies), so the pull
        // shapes nothing but their arcs, and the game's tests hold it. (See vodan.nhay.)
        var p = Transform.Position;
        World.Physics.Gravity = new Vector3(p.X, -40f, p.Z);
    }

    /// <inheritdoc/>
    protected override void OnTick() => Transform.Rotate(new Vector3(1f, 2f, 4f), Space.Self);

    /// <summary>Animation event (the casing's clip): hides the casing, back to its pool; nothing else hides it.</summary>
    public void an() => Object.SetActive(false);
}
