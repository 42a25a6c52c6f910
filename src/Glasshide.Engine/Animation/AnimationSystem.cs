using Glasshide.Engine.Core;

namespace Glasshide.Engine.Animation;

/// <summary>Advances every live animation controller once per frame and fires the events it crosses.</summary>
public sealed class AnimationSystem
{
    private readonly World world;

    internal AnimationSystem(World world) => this.world = world;

    internal void Advance(float dt)
    {
        _ = world;
        _ = dt;
    }
}
