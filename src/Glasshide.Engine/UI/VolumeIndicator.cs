using Glasshide.Engine.Core;

namespace Glasshide.Engine.UI;

/// <summary>
/// Shows the player's volume for a moment whenever it changes (the volume and mute keys): a label such as
/// "Volume 70%" or "Sound off" and a bar as long as the volume. It reads the mixer's master volume and mute
/// in every frame, paused or not, and shows <see cref="Display"/> (a <see cref="Flash"/>) on a change; the
/// values at the scene's start show nothing.
/// </summary>
public sealed class VolumeIndicator : Behaviour
{
    private float shownVolume = float.NaN;
    private bool shownMuted;
    private float fullBar = -1f;

    public Flash? Display { get; set; }

    public TextWidget? Label { get; set; }

    /// <summary>A bar whose width, as set in the scene data, stands for full volume.</summary>
    public ImageWidget? Bar { get; set; }

    /// <summary>The label's text before the volume in per cent.</summary>
    public string VolumeText { get; set; } = "Volume ";

    public string MutedText { get; set; } = "Sound off";

    protected internal override void OnStart()
    {
        shownVolume = World.Audio.MasterVolume;
        shownMuted = World.Audio.Muted;
    }

    protected internal override void OnTick()
    {
        var audio = World.Audio;
        if (audio.MasterVolume == shownVolume && audio.Muted == shownMuted) return;
        shownVolume = audio.MasterVolume;
        shownMuted = audio.Muted;
        if (Label != null)
        {
            int percent = (int)MathF.Round(shownVolume * 100f);
            Label.Text = shownMuted ? MutedText : VolumeText + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        if (Bar != null)
        {
            if (fullBar < 0f) fullBar = Bar.Size.X;
            Bar.Size = new System.Numerics.Vector2(shownMuted ? 0f : fullBar * shownVolume, Bar.Size.Y);
        }
        Display?.Show();
    }
}
