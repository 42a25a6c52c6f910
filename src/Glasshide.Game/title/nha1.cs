namespace Glasshide.Game.Title;

/// <summary>The house of the title: plays its "nha" animation four seconds into the intro.</summary>
public sealed class nha1 : Behaviour
{
    private AnimationController? anim;

    protected override void OnStart()
    {
        anim = Object.GetComponent<AnimationController>();
        CallLater(nameof(mocua), 4f);
    }

    // Reached by name through a timed call, so it is public.
    public void mocua() => anim!.Play("nha");
}
