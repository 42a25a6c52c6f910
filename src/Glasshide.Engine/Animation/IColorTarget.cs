using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.Animation;

/// <summary>
/// A component whose colour animation tracks may drive, such as a renderer's material colour. Clips find it on
/// the object at a track's path.
/// </summary>
public interface IColorTarget
{
    /// <summary>Read once when a controller binds (the rest colour), then written every frame the controller samples.</summary>
    Color Color { get; set; }
}
