using Glasshide.Engine.Audio;
using Glasshide.Engine.Input;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// The player's volume, the same in every host and in replays: M mutes and unmutes, minus and plus (or the
/// keypad's) step the master volume by a tenth. Read from the raw input, so they work over an ad too.
/// </summary>
internal sealed class VolumeKeys
{
    private const float Step = 0.1f;

    private bool mute, down, up;

    public void Apply(InputFrame frame, AudioMixer mixer)
    {
        bool m = frame.IsKeyHeld(Key.M);
        bool d = frame.IsKeyHeld(Key.Minus) || frame.IsKeyHeld(Key.KeypadMinus);
        bool u = frame.IsKeyHeld(Key.Equals) || frame.IsKeyHeld(Key.KeypadPlus);
        if (m && !mute) mixer.Muted = !mixer.Muted;
        if (d && !down) mixer.MasterVolume = MathF.Max(0f, mixer.MasterVolume - Step);
        if (u && !up) mixer.MasterVolume = MathF.Min(1f, mixer.MasterVolume + Step);
        mute = m;
        down = d;
        up = u;
    }
}
