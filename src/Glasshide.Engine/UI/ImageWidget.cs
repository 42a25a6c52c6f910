using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// A picture on the canvas: its <see cref="Sprite"/> tinted by <see cref="Color"/>, or a plain (optionally
/// rounded) rectangle of that colour when it has no sprite. Game code switches sprites at run time.
/// </summary>
public class ImageWidget : Widget
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in logical pixels of the plain rectangle drawn when there is no sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The sprite to draw now (an interactive widget may swap it for its state's).</summary>
    internal virtual Sprite? CurrentSprite => Sprite;

    /// <summary>The colour to draw with now, inherited tint included.</summary>
    internal virtual Color DrawColor => Color * InheritedTint;
}
