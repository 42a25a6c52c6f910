using Glasshide.Engine.Core;

namespace Glasshide.Engine.UI;

/// <summary>The immediate-mode GUI of behaviours' GUI pass, in logical pixels from the top-left (y down).</summary>
public sealed class Gui
{
    private readonly World world;

    internal Gui(World world) => this.world = world;

    /// <summary>True only while the GUI pass runs.</summary>
    public bool InPass { get; private set; }

    internal void BeginPass()
    {
        _ = world;
        InPass = true;
    }

    internal void EndPass() => InPass = false;
}
