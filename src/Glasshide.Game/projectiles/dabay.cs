using Glasshide.Game.Ads;
using Glasshide.Game.Hunt;

namespace Glasshide.Game.Projectiles;

/// <summary>
/// A thrown stone: flies straight at its own speed until it enters the glass (tag "tuong"), where it stays
/// with its hit look, takes a life, plays the glass sound, shakes the scene and lets the ads offer a continue.
/// </summary>
public sealed class dabay : Behaviour
{
    /// <summary>Flight speed in units per second.</summary>
    public float speed;

    /// <summary>On the glass: true once the stone has hit it, and it stays there without moving until the recall after a continue.</summary>
    public bool chamtuong;

    /// <inheritdoc/>
    protected override void OnTick()
    {
        if (chamtuong) return;
        Transform.Translate(new Vector3(0f, 0f, speed * Time.Delta), Space.Self);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEntry(Collider other)
    {
        // The stone stays active on the glass, its pool slot taken, as a visible hit: only the recall frees it.
        if (other.Object.Tag != Tags.Glass) return;
        nv.instance!.trumau();
        sound.instance!.au!.PlayOneShot(sound.instance.kinhvo!);
        chamtuong = true;
        Object.GetChild(0).SetActive(false);
        Object.GetChild(1).SetActive(true);
        Shaker.Instance!.Shake();
        AdmobController.instance!.checkcovideoko();
    }
}
