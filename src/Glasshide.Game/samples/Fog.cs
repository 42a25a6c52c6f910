namespace Glasshide.Game.Samples;

// Fog: sets the scene's fog colour when it starts. Controls: none.
public sealed class Fog : Behaviour
{
    public Color fogColor;

    protected override void OnStart() => World.Environment.FogColor = fogColor;
}
