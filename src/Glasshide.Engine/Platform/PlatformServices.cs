using Glasshide.Engine.Core;

namespace Glasshide.Engine.Platform;

/// <summary>
/// Services of the platform around the scene: opening links, quitting, and overlays (ads, share sheet) that
/// draw over everything and, while shown, keep input from the scene.
/// </summary>
public sealed class PlatformServices
{
    private readonly World world;
    private readonly List<IOverlay> overlays = new();

    internal PlatformServices(World world) => this.world = world;

    /// <summary>Overlays currently registered, drawn in order after the GUI pass.</summary>
    public IReadOnlyList<IOverlay> Overlays => overlays;

    /// <summary>True while any overlay that captures input is showing.</summary>
    public bool BlocksInput
    {
        get
        {
            foreach (var o in overlays)
            {
                if (o.IsShowing && o.CapturesInput) return true;
            }
            return false;
        }
    }

    public void AddOverlay(IOverlay overlay)
    {
        if (!overlays.Contains(overlay)) overlays.Add(overlay);
    }

    public void RemoveOverlay(IOverlay overlay) => overlays.Remove(overlay);

    /// <summary>Lets every overlay react to this frame's raw input and advance on real time.</summary>
    internal void UpdateOverlays()
    {
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            try
            {
                o.Update(world);
            }
            catch (Exception e)
            {
                world.Log.Error($"Overlay {o.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

/// <summary>Something drawn over the whole frame by the platform (an ad, the share sheet).</summary>
public interface IOverlay
{
    bool IsShowing { get; }

    /// <summary>While showing, the scene's input is withheld.</summary>
    bool CapturesInput { get; }

    /// <summary>Once per frame, after input is sampled: read the raw input, advance on real time.</summary>
    void Update(World world);
}
