using System.Numerics;

namespace Glasshide.Engine.Physics;

/// <summary>
/// Solves the grip of all gripping wheels of one body together: impulses at the contact points that stop the
/// ground sliding under each wheel (sideways always, along the rolling direction while braking), each within its
/// own limit. Solving them together, a few rounds over the wheels, keeps a body on four stiff tyres from rocking
/// the way independent per-wheel corrections would; gravity for the step is included, so held brakes hold on a slope.
/// </summary>
internal sealed class WheelGrip
{
    private const int Rounds = 8;

    private readonly List<PhysicsWheel> group = new();
    private readonly List<Contact> contacts = new();

    private struct Contact
    {
        public Vector3 Arm;
        public float SideMass;
        public float RollMass;
        public float Side;
        public float Roll;
        public float SideLimit;
        public float BrakeLimit;
    }

    public void Solve(List<PhysicsWheel> wheels, Vector3 gravity, float dt)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var first = wheels[i];
            if (!first.Gripping || first.Body == null) continue;
            var body = first.Body;
            bool seen = false;
            for (int k = 0; k < i; k++)
            {
                if (wheels[k].Gripping && wheels[k].Body == body) { seen = true; break; }
            }
            if (seen) continue;
            group.Clear();
            for (int j = i; j < wheels.Count; j++)
            {
                if (wheels[j].Gripping && wheels[j].Body == body) group.Add(wheels[j]);
            }
            SolveBody(body, gravity, dt);
        }
        group.Clear();
    }

    private void SolveBody(RigidBody rb, Vector3 gravity, float dt)
    {
        var anchor = rb.Anchor!;
        var jbody = anchor.Body;
        float inverseMass = 1f / rb.Mass;
        bool turns = !rb.FreezeRotation;
        Vector3 centre = jbody.Position;
        // The velocities the step would end with, before grip.
        Vector3 v = (Vector3)jbody.Velocity + rb.PendingForce * (inverseMass * dt);
        if (rb.UseGravity) v += gravity * dt;
        Vector3 w = jbody.AngularVelocity;
        if (turns) w += anchor.TurnPerTorque(rb.PendingTorque) * dt;

        contacts.Clear();
        for (int i = 0; i < group.Count; i++)
        {
            var wheel = group[i];
            var arm = wheel.ContactPoint - centre;
            contacts.Add(new Contact
            {
                Arm = arm,
                SideMass = EffectiveMass(anchor, inverseMass, turns, arm, wheel.Across),
                RollMass = EffectiveMass(anchor, inverseMass, turns, arm, wheel.Rolling),
                SideLimit = wheel.SideLimit(dt),
                BrakeLimit = wheel.BrakeLimit(dt),
            });
        }

        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < group.Count; i++)
            {
                var wheel = group[i];
                var c = contacts[i];
                Resolve(ref c.Side, c.SideLimit, c.SideMass, wheel.Across, c.Arm, anchor, inverseMass, turns, ref v, ref w);
                if (c.BrakeLimit > 0f) Resolve(ref c.Roll, c.BrakeLimit, c.RollMass, wheel.Rolling, c.Arm, anchor, inverseMass, turns, ref v, ref w);
                contacts[i] = c;
            }
        }

        for (int i = 0; i < group.Count; i++)
        {
            var wheel = group[i];
            var c = contacts[i];
            var impulse = wheel.Across * c.Side + wheel.Rolling * c.Roll;
            if (impulse != Vector3.Zero) rb.AddForceAtPosition(impulse / dt, wheel.ContactPoint);
            wheel.GroundSpeed = Vector3.Dot(v + Vector3.Cross(w, c.Arm), wheel.Rolling);
        }
    }

    private static void Resolve(ref float total, float limit, float mass, Vector3 direction, Vector3 arm, PhysicsAnchor anchor, float inverseMass, bool turns,
        ref Vector3 v, ref Vector3 w)
    {
        float slide = Vector3.Dot(v + Vector3.Cross(w, arm), direction);
        float next = Math.Clamp(total - slide * mass, -limit, limit);
        float change = next - total;
        total = next;
        if (change == 0f) return;
        var impulse = direction * change;
        v += impulse * inverseMass;
        if (turns) w += anchor.TurnPerTorque(Vector3.Cross(arm, impulse));
    }

    /// <summary>Mass the body shows to an impulse along a direction at an arm from its centre.</summary>
    private static float EffectiveMass(PhysicsAnchor anchor, float inverseMass, bool turns, Vector3 arm, Vector3 direction)
    {
        float k = inverseMass;
        if (turns)
        {
            var axis = Vector3.Cross(arm, direction);
            k += Vector3.Dot(axis, anchor.TurnPerTorque(axis));
        }
        return k > 1e-12f ? 1f / k : 0f;
    }
}
