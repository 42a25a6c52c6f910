namespace Glasshide.Game.Hunt;

/// <summary>The sound bank: one audio source and the game's clips, each played as a one-shot that may overlap others.</summary>
public sealed class sound : Behaviour
{
    public static sound? instance;

    public AudioSource? au;
    public AudioClip? ban;
    public AudioClip? thaydan;
    public AudioClip? kinhvo;
    public AudioClip? dabay;
    public AudioClip? amthua;
    public AudioClip? yahoo;
    public AudioClip? gauchet;

    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
