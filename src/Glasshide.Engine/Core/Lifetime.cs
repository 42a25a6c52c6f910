namespace Glasshide.Engine.Core;

/// <summary>
/// Destroys its object a number of seconds of game time after it was made: for copies of templates that should
/// not pile up (spent casings, debris). The count goes on while the object is inactive.
/// </summary>
public sealed class Lifetime : Behaviour
{
    /// <summary>Seconds of game time from the creation call to the destroy.</summary>
    public float Seconds { get; set; } = 5f;

    protected internal override void OnCreate() => CallLater(nameof(Expire), Seconds);

    /// <summary>Destroys the object now (at the end of this frame); the timed call makes it at the end of its life.</summary>
    public void Expire() => Destroy(Object);
}
