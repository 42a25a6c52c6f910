namespace Glasshide.Game.Hunt;

/// <summary>
/// The sound bank: one audio source and the game's clips, each played as a one-shot that may overlap others. Its
/// object's first child is switched off at the loss and stays off for the rest of the game.
/// </summary>
public sealed class sound : Behaviour
{
    /// <summary>The sound bank of the scene: the first one to start.</summary>
    public static sound? instance;

    /// <summary>The one audio source that plays every clip below as a one-shot.</summary>
    public AudioSource? au;

    /// <summary>The shot (a clip here; <c>nv.ban</c> is the fire button's picture, <c>tho.ban</c> an animal's throw time).</summary>
    public AudioClip? ban;

    /// <summary>The reload (the hunter's reload state and its sound event share the name).</summary>
    public AudioClip? thaydan;

    /// <summary>The glass breaking, when a stone reaches it.</summary>
    public AudioClip? kinhvo;

    /// <summary>A stone thrown (the stone's behaviour is also named <c>dabay</c>).</summary>
    public AudioClip? dabay;

    /// <summary>The loss, the first of two clips played together when the last life goes.</summary>
    public AudioClip? amthua;

    /// <summary>The loss, the second clip: the animals' cheer.</summary>
    public AudioClip? yahoo;

    /// <summary>An animal hit by a bullet.</summary>
    public AudioClip? gauchet;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (IsEmpty(instance)) instance = this;
    }
}
