using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;
using Glasshide.Engine.Rendering;

namespace Glasshide.Game.Tests.Samples;

/// <summary>Headless worlds for the sample behaviours: an empty one to build in code, or one over a few content files.</summary>
internal static class SampleFixtures
{
    public static HeadlessHost Host(double step = 1.0 / 60.0, string? contentRoot = null, IGraphicsDevice? graphics = null, ulong seed = 1) =>
        new(new WorldOptions
        {
            Seed = seed,
            ContentRoot = contentRoot,
            Graphics = graphics,
            ComponentAssemblies = new[] { GameAssembly.Instance },
        }, step);

    /// <summary>A main camera at the origin looking along +z.</summary>
    public static Camera MainCamera(World world)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainTag;
        return o.AddComponent<Camera>();
    }
}

/// <summary>A content folder of a few files in the temp folder, removed afterwards.</summary>
internal sealed class ContentFiles : IDisposable
{
    public ContentFiles(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "glasshide-samples-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        foreach (var (p, t) in files)
        {
            var full = Path.Combine(Root, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, t);
        }
    }

    public string Root { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
