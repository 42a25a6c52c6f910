namespace Glasshide.Game.Hunt;

/// <summary>
/// The crosshair's look: as the scene gives it, or, with the player's high-contrast option, a white mark on a
/// black one a little larger, which stands out on sky, grass and glass alike. Follows the option at once.
/// </summary>
public sealed class Crosshair : Behaviour
{
    /// <summary>The white mark drawn over the black one in high contrast (a child, hidden otherwise).</summary>
    public SceneObject? core;

    private ImageWidget? image;
    private Color normalColor;
    private Vector2 normalSize;
    private int shownVersion = -1;

    /// <summary>True while the high-contrast look is shown.</summary>
    public bool HighContrast { get; private set; }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        image = Object.GetComponent<ImageWidget>();
        if (image == null) return;
        normalColor = image.Color;
        normalSize = image.Size;
        Show();
    }

    /// <inheritdoc/>
    protected override void OnTick() => Show();

    private void Show()
    {
        var options = World.Options;
        if (image == null || options.Version == shownVersion) return;
        shownVersion = options.Version;
        HighContrast = options.HighContrastCrosshair;
        image.Color = HighContrast ? Color.Black : normalColor;
        image.Size = HighContrast ? normalSize + new Vector2(10f, 10f) : normalSize;
        core?.SetActive(HighContrast);
    }
}
