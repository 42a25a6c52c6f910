using Glasshide.Engine.Input;
using Glasshide.Engine.Settings;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// The player's volume, the same in every host and in replays: M mutes and unmutes, minus and plus (or the
/// keypad's) step the master volume by a tenth. Read from the raw input, so they work over an ad too. They move
/// the player's options, so the Options panel shows what they did and the next launch keeps it.
/// </summary>
internal sealed class VolumeKeys
{
    private const float Step = 0.1f;

    private bool mute, down, up;

    public void Apply(InputFrame frame, PlayerOptions options)
    {
        bool m = frame.IsKeyHeld(Key.M);
        bool d = frame.IsKeyHeld(Key.Minus) || frame.IsKeyHeld(Key.KeypadMinus);
        bool u = frame.IsKeyHeld(Key.Equals) || frame.IsKeyHeld(Key.KeypadPlus);
        if (m && !mute) options.Muted = !options.Muted;
        if (d && !down) options.MasterVolume = MathF.Max(0f, MathF.Round((options.MasterVolume - Step) * 100f) / 100f);
        if (u && !up) options.MasterVolume = MathF.Min(1f, MathF.Round((options.MasterVolume + Step) * 100f) / 100f);
        mute = m;
        down = d;
        up = u;
    }
}
