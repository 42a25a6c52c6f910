namespace Glasshide.Game.Title;

/// <summary>The house of the title: plays its "nha" animation four seconds into the intro.</summary>
public sealed class nha1 : Behaviour
{
    private AnimationController? anim;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        anim = Object.GetComponent<AnimationController>();
        CallLater(nameof(mocua), 4f);
    }

    /// <summary>Timed call four seconds into the intro: plays the hide opening.</summary>
    public void mocua() => anim!.Play(AnimationStates.House.Opens);
}
