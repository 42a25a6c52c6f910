namespace Glasshide.Game.Samples;

/// <summary>
/// A small kart on four physics wheels with a throttle ramp and a steering gain that grows while a key is held.
/// Controls: arrow keys or WASD (or the left stick) drive and steer; Space puts the kart back on its wheels; Escape
/// puts it back at the start.
/// </summary>
public sealed class Kart : Behaviour
{
    /// <summary>Front left wheel: steered; its rpm gives the kart's speed.</summary>
    public PhysicsWheel? Fleft;

    /// <summary>Front right wheel: steered.</summary>
    public PhysicsWheel? Fright;

    /// <summary>Rear left wheel: driven and braked.</summary>
    public PhysicsWheel? Rleft;

    /// <summary>Rear right wheel: driven and braked.</summary>
    public PhysicsWheel? Rright;

    /// <summary>The front left wheel's visible model.</summary>
    public SceneObject? fLeftModel;

    /// <summary>The front right wheel's visible model.</summary>
    public SceneObject? fRightModel;

    /// <summary>The rear left wheel's visible model.</summary>
    public SceneObject? rLeftModel;

    /// <summary>The rear right wheel's visible model.</summary>
    public SceneObject? rRightModel;

    /// <summary>The visible steering wheel.</summary>
    public SceneObject? volant;

    /// <summary>Size of the downward push at each wheel while steering.</summary>
    public float AntiRoll;

    /// <summary>World position at the start, where Escape puts the kart back.</summary>
    public Vector3 startPosition;

    /// <summary>World rotation at the start, as Euler angles in degrees.</summary>
    public Vector3 startRotation;

    /// <summary>Throttle level: climbs by 10 per second while a throttle key is held, falls by 10 when released.</summary>
    public float power;

    /// <summary>
    /// Steering gain in degrees per unit of steering input: grows by 0.3 every physics step while a steering key is
    /// held, without limit.
    /// </summary>
    public float steerPower;

    /// <summary>Speed in km/h from the front left wheel's turning (negative backwards).</summary>
    public float speed;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        startPosition = Transform.Position;
        startRotation = Transform.EulerAngles;
    }

    /// <inheritdoc/>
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
        // No upper bound: the longer a steering key is held, the sharper the turn, as the kart has always steered.
        if (h != 0f) steerPower += 0.3f;
        else steerPower = 0f;
        // Only while rolling forward: backing up (or standing) keeps the last steer angle.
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

    /// <inheritdoc/>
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

    /// <inheritdoc/>
    protected override void OnCollisionEntry(Collision collision)
    {
        Object.GetComponent<AudioSource>()!.Pitch = 0.5f;
    }

    /// <inheritdoc/>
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
