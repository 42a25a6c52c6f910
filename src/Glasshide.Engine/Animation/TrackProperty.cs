namespace Glasshide.Engine.Animation;

/// <summary>What a track of a clip animates on the object at its path.</summary>
public enum TrackProperty
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation; keys are Euler angles in degrees, blended as rotations (the short way round).</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>The object's own active flag; always stepped.</summary>
    Active,
    /// <summary>The colour of the object's <see cref="IColorTarget"/> (a renderer's material).</summary>
    Color,
}
