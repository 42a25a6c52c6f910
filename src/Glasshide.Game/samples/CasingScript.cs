namespace Glasshide.Game.Samples;

/// <summary>
/// An ejected shell casing leaves its weapon 0.3 s after it was made and flies on freely. Controls: none.
/// </summary>
public sealed class CasingScript : Behaviour
{
    /// <inheritdoc/>
    protected override void OnCreate() => CallLater(nameof(DetachParent), 0.3f);

    /// <summary>Timed call 0.3 s after creation: leaves the weapon where it is and flies on freely.</summary>
    public void DetachParent() => Transform.SetParent(null, keepWorldPose: true);
}
