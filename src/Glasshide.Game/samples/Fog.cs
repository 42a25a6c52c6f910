namespace Glasshide.Game.Samples;

/// <summary>Sets the scene's fog colour when it starts. Controls: none.</summary>
public sealed class Fog : Behaviour
{
    /// <summary>The scene's fog colour, set at the start.</summary>
    public Color fogColor;

    /// <inheritdoc/>
    protected override void OnStart() => World.Environment.FogColor = fogColor;
}
