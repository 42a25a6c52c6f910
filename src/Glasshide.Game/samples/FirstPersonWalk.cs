namespace Glasshide.Game.Samples;

/// <summary>
/// Walks the player's body of the weapons sample on its character mover and turns the view. Controls: W/A/S/D walk,
/// Left Shift runs, Space jumps (again and again while held), moving the mouse looks around.
/// </summary>
public sealed class FirstPersonWalk : Behaviour
{
    /// <summary>The camera that tilts up and down (the body itself only turns).</summary>
    public Transform? view;

    /// <summary>Walking speed in units per second.</summary>
    public float walkSpeed = 2.5f;

    /// <summary>Running speed, with Left Shift held.</summary>
    public float runSpeed = 5f;

    /// <summary>Upward speed at a jump.</summary>
    public float jumpSpeed = 4.2f;

    /// <summary>Degrees of turn per logical pixel the mouse moves.</summary>
    public float lookSpeed = 0.15f;

    /// <summary>Largest tilt up or down, in degrees.</summary>
    public float pitchLimit = 60f;

    private const float MaxLookStep = 120f;

    private CharacterMover? mover;
    private float fall;
    private float yaw;
    private float pitch;
    private Vector2 lastPointer;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        mover = Object.GetComponent<CharacterMover>();
        yaw = Transform.EulerAngles.Y;
        pitch = view != null ? MathUtil.WrapDegrees(view.LocalEulerAngles.X) : 0f;
        lastPointer = Input.PointerPosition;
    }

    /// <inheritdoc/>
    protected override void OnTick()
    {
        // The pointer is in logical pixels with y up: moving the mouse up looks up. A jump of the pointer (it
        // entered the window, or the window changed size) is not a look.
        var delta = Input.PointerPosition - lastPointer;
        lastPointer = Input.PointerPosition;
        if (delta.LengthSquared() < MaxLookStep * MaxLookStep)
        {
            yaw += delta.X * lookSpeed;
            pitch = Math.Clamp(pitch - delta.Y * lookSpeed, -pitchLimit, pitchLimit);
        }
        Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        if (view != null) view.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);

        if (mover == null) return;
        var wish = new Vector3(Input.GetAxisRaw("Horizontal"), 0f, Input.GetAxisRaw("Vertical"));
        if (wish.LengthSquared() > 1f) wish = Vector3.Normalize(wish);
        float speed = Input.GetKey(Key.LeftShift) ? runSpeed : walkSpeed;
        var across = (Transform.Right * wish.X + Transform.Forward * wish.Z) * speed;

        if (mover.IsGrounded)
        {
            // A small downward push keeps the mover touching the floor, so it stays grounded while it walks.
            fall = Input.GetKey(Key.Space) ? jumpSpeed : -1f;
        }
        else
        {
            fall += World.Physics.Gravity.Y * Time.Delta;
        }
        mover.Move((across + Vector3.UnitY * fall) * Time.Delta);
    }
}
