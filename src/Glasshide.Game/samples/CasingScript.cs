namespace Glasshide.Game.Samples;

// CasingScript: an ejected shell casing leaves its weapon 0.3 s after it was made and flies on freely.
// Controls: none.
public sealed class CasingScript : Behaviour
{
    protected override void OnCreate() => CallLater(nameof(DetachParent), 0.3f);

    public void DetachParent() => Transform.SetParent(null, keepWorldPose: true);
}
