using Glasshide.Engine.Core;

namespace Glasshide.Engine.UI;

/// <summary>The canvas of anchored widgets: hit-testing, clicks and the calls bound to them.</summary>
public sealed class UiSystem
{
    private readonly World world;

    internal UiSystem(World world) => this.world = world;

    /// <summary>Turns this frame's pointer, touches and keys into widget presses and bound calls.</summary>
    internal void ProcessInput()
    {
        _ = world;
    }
}
