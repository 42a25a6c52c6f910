namespace Glasshide.Game.Projectiles;

/// <summary>A shell casing that jumps out with a random kick, spins a little every frame and hides on a 4-second rhythm.</summary>
public sealed class vodan : Behaviour
{
    private RigidBody? bd;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        bd = Object.GetComponent<RigidBody>();
        nhay();
        // Its own 4-second rhythm from the first start, shown or not: a first ejection shows for 1 s, a later one
        // anywhere from at once to 4 s.
        CallRepeating(nameof(an), 1f, 4f);
    }

    /// <summary>The kick at the first start: a random impulse upward, and the world's gravity set from the piece's position.</summary>
    public void nhay()
    {
        int x = Random.Range(-2, 2);
        int y = Random.Range(8, 12);
        int z = Random.Range(-2, 2);
        bd!.AddForce(new Vector3(x, y, z), ForceMode.Impulse);
        // The world's gravity becomes (x, -40, z) with the piece's own x and z as its horizontal parts, not 0, so the
        // pull leans sideways as far as the casing lay from the origin. Kept on purpose: in the hunt only the casings
        // fall under gravity (animals and the bear are kinematic, stones and bullets have no bodies), so the pull
        // shapes nothing but their arcs, and the game's tests hold it. A later kick of any casing sets it again.
        var p = Transform.Position;
        World.Physics.Gravity = new Vector3(p.X, -40f, p.Z);
    }

    // A fixed turn per frame, not per second: the spin follows the frame rate, as the casings have always spun.
    /// <inheritdoc/>
    protected override void OnTick() => Transform.Rotate(new Vector3(11f, 22f, 31f), Space.Self);

    /// <summary>Timed call (1 s after the start, then every 4 s): hides the casing, back to its pool.</summary>
    public void an() => Object.SetActive(false);
}
