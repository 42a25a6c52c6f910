using Glasshide.Engine.Audio;
using Glasshide.Engine.Core;

namespace Glasshide.Engine.UI;

/// <summary>
/// Gives every button of the scene a click sound: while live, it plays <see cref="Clip"/> on the audio source
/// of its object whenever a button is clicked, by pointer, key, pad or focus, unless the button is
/// <see cref="ButtonWidget.Quiet"/>. One per scene, on an object that carries an audio source.
/// </summary>
public sealed class ButtonSounds : Component
{
    private Action<ButtonWidget>? clicked;

    public AudioClip? Clip { get; set; }

    /// <summary>Level 0..1 of the click on the source.</summary>
    public float Volume { get; set; } = 1f;

    internal override void OnActivated()
    {
        clicked ??= Play;
        World.Ui.ButtonClicked += clicked;
    }

    internal override void OnDeactivated()
    {
        if (clicked != null) World.Ui.ButtonClicked -= clicked;
    }

    /// <summary>Plays the click for a change that is no button's (a box ticked), while live.</summary>
    public void PlayClick()
    {
        if (Clip != null && IsActiveAndEnabled) Object.GetComponent<AudioSource>()?.PlayOneShot(Clip, Volume);
    }

    private void Play(ButtonWidget button)
    {
        if (!button.Quiet) PlayClick();
    }
}
