using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

/// <summary>A headless world running one scene written by the test into a temporary content folder.</summary>
internal sealed class UiScene : IDisposable
{
    private readonly string root;

    public UiScene(string sceneJson, int width = 1280, int height = 720)
    {
        root = Path.Combine(Path.GetTempPath(), "glasshide-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "t.json"), sceneJson);
        Host = new HeadlessHost(new WorldOptions
        {
            ContentRoot = root,
            ComponentAssemblies = new[] { typeof(UiProbe).Assembly },
            WindowWidth = width,
            WindowHeight = height,
        });
        if (!Host.LoadScene("t")) throw new InvalidOperationException("the test scene did not load");
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public T Get<T>(string path) where T : class =>
        World.Content.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public UiProbe Probe => World.FindFirst<UiProbe>() ?? throw new InvalidOperationException("no probe in the scene");

    /// <summary>Puts a finger down at <paramref name="at"/> for one frame.</summary>
    public void Press(Vector2 at)
    {
        Host.TouchAt(at);
        Host.RunFrame();
    }

    /// <summary>Moves the held finger to <paramref name="to"/> for one frame.</summary>
    public void Drag(Vector2 to)
    {
        Host.TouchAt(to);
        Host.RunFrame();
    }

    /// <summary>Lifts every finger and runs a frame.</summary>
    public void Release()
    {
        Host.ClearTouches();
        Host.RunFrame();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Click(Widget w) => Click(w.Rect.Center);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
