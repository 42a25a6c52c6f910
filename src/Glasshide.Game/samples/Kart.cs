namespace Glasshide.Game.Samples;

// Kart: a small kart on four physics wheels with a throttle ramp and a steering gain that grows while a
// key is held. Controls: arrow keys or WASD (or the left stick) drive and steer; Space puts the kart back on
// its wheels; Escape puts it back at the start.
public sealed class Kart : Behaviour
{
    public PhysicsWheel? Fleft;
    public PhysicsWheel? Fright;
    public PhysicsWheel? Rleft;
    public PhysicsWheel? Rright;
    public SceneObject? fLeftModel;
    public SceneObject? fRightModel;
    public SceneObject? rLeftModel;
    public SceneObject? rRightModel;
    public SceneObject? volant;
    public float AntiRoll;
    public Vector3 startPosition;
    public Vector3 startRotation;
    public float power;
    public float steerPower;
    public float speed;

    protected override void OnStart()
    {
        startPosition = Transform.Position;
        startRotation = Transform.EulerAngles;
    }

    protected override void OnPhysicsTick()
    {
        var body = Object.GetComponent<RigidBody>()!;
        speed = Fleft!.Rpm / 60f * 2f * 3.1415927f * 0.45f * 3.6f;
        Object.GetComponent<AudioSource>()!.Pitch = speed / 200f + 0.5f;
        float v = Input.GetAxis("Vertical");
        float h = Input.GetAxis("Horizontal");
        float a = Time.Delta * 10f;
        if (v != 0f)
        {
            power = Math.Clamp(power + a, -50f, 60f);
            Rleft!.BrakeTorque = 0f;
            Rright!.BrakeTorque = 0f;
        }
        else
        {
            power = Math.Clamp(power - a, 0f, 60f);
            Rleft!.BrakeTorque = 10f;
            Rright!.BrakeTorque = 10f;
        }
        Rleft.MotorTorque = v * power;
        Rright.MotorTorque = v * power;
        if (h != 0f) steerPower += 0.3f;
        else steerPower = 0f;
        if (speed > 0f)
        {
            Fleft.SteerAngle = h * steerPower;
            Fright!.SteerAngle = h * steerPower;
        }
        var velocity = body.Velocity;
        if (velocity.Length() > 70f) body.Velocity = Vector3.Normalize(velocity) * 70f;
        if (h != 0f)
        {
            PushDown(body, Fleft);
            PushDown(body, Fright!);
            PushDown(body, Rleft);
            PushDown(body, Rright);
        }
        Spin(fLeftModel, Fleft);
        Spin(fRightModel, Fright!);
        Spin(rLeftModel, Rleft);
        Spin(rRightModel, Rright);
        body.CenterOfMass = new Vector3(0f, -2f * v, 0f);
        volant!.Transform.Rotate(Vector3.UnitY, h, Space.Self);
    }

    private void PushDown(RigidBody body, PhysicsWheel wheel) =>
        body.AddForceAtPosition(-AntiRoll * wheel.Transform.Up, wheel.Transform.Position, ForceMode.Force);

    private void Spin(SceneObject? model, PhysicsWheel wheel) =>
        model!.Transform.Rotate(Vector3.UnitX, wheel.Rpm * Time.Delta, Space.Self);

    protected override void OnTick()
    {
        bool space = Input.GetKey(Key.Space);
        bool escape = Input.GetKey(Key.Escape);
        if (!space && !escape) return;
        var body = Object.GetComponent<RigidBody>()!;
        body.FreezeRotation = true;
        Transform.EulerAngles = Vector3.Zero;
        body.FreezeRotation = false;
        if (escape)
        {
            Transform.Position = startPosition;
            Transform.Rotation = MathUtil.Euler(startRotation);
        }
    }

    protected override void OnCollisionEntry(Collision collision)
    {
        Object.GetComponent<AudioSource>()!.Pitch = 0.5f;
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.Tint = Color.Red;
        gui.LayoutLabel("Arrow key to move");
        gui.LayoutLabel("Esc to restart");
        gui.LayoutLabel("Space to reset");
        gui.LayoutLabel("It's an example, you must implement your own physic");
    }
}
