using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.UI;
using Glasshide.Game;

namespace Glasshide.Window.Tests.Harness;

/// <summary>
/// Where a scene's widgets sit on the logical screen, read from the real content in a headless world of the
/// same window size: a window test clicks "the Play button" at the place the layout gives it.
/// </summary>
internal static class SceneLayout
{
    /// <summary>
    /// The centre of the widget at <paramref name="path"/> (logical pixels, bottom-left origin) after
    /// <paramref name="frames"/> frames of <paramref name="scene"/>, in a window of the given size.
    /// </summary>
    /// <remarks><paramref name="show"/> names an object (a panel) to show first, for widgets that appear only later in play.</remarks>
    public static Vector2 CentreOf(string scene, string path, int frames = 2, int width = 1280, int height = 720, string? show = null)
    {
        using var host = new HeadlessHost(new WorldOptions
        {
            Seed = 1,
            ComponentAssemblies = new[] { GameAssembly.Instance },
            WindowWidth = width,
            WindowHeight = height,
        });
        if (!host.LoadScene(scene)) throw new InvalidOperationException($"scene '{scene}' did not load");
        host.RunFrames(frames);
        if (show != null)
        {
            (host.World.Content.FindByPath(show) ?? throw new InvalidOperationException($"no {show} in '{scene}'")).SetActive(true);
            host.RunFrames(2);
        }
        var widget = host.World.Content.FindByPath(path)?.GetComponent<Widget>()
            ?? throw new InvalidOperationException($"no widget at {path} in '{scene}'");
        return widget.Rect.Center;
    }
}
