using Glasshide.Engine.Core;

namespace Glasshide.Engine.Audio;

/// <summary>
/// The ears of the scene (usually on the main camera): sources marked <see cref="AudioSource.Spatial"/> fade
/// with their distance from it and pan by the side they are on. The first live listener is used.
/// </summary>
public sealed class AudioListener : Component
{
    internal override void OnActivated() => World.Audio.AddListener(this);

    internal override void OnDeactivated() => World.Audio.RemoveListener(this);
}
