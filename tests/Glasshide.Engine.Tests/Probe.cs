/*
 * Supplies the shared helpers for engine tests: a behaviour that journals its callbacks, a
 * headless world whose log stays in memory, and a temporary content folder. A test usually makes a
 * TempContent, passes its Root to TestWorlds.Create, and works through the returned box, which
 * exposes the host, its world and the captured log. The box and the folder are separate
 * disposables: disposing one ends the host, disposing the other deletes the files.
 */
using Glasshide.Engine.Core;

namespace Glasshide.Engine.Tests;

/// <summary>A behaviour that writes every engine call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Each probe starts with a list of its own; to see the order of calls across probes, assign
    /// one list to several and give each its own Label.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnTick() => Note("tick");
    protected internal override void OnLateTick() => Note("late");
    protected internal override void OnDestroy() => Note("destroy");

    public int Calls;
    /// <summary>
    /// Game time is rounded to two decimals, so calls less than 0.01 s apart can leave equal
    /// entries.
    /// </summary>
    public void Ping() => Journal.Add($"{Label}.ping@{World.Clock.GameTime:0.00}");
    public void Count() => Calls++;
}

/// <summary>Builds headless worlds for tests, with this test assembly's behaviours nameable in scene data.</summary>
public static class TestWorlds
{
    public static HeadlessHostBox Create(string? contentRoot = null, ulong seed = 1, double step = 1.0 / 60.0)
    {
        var log = new Log();
        // The sink is attached before the host is built, so lines logged during construction are
        // caught too.
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var host = new Glasshide.Engine.Hosting.HeadlessHost(new WorldOptions
        {
            Seed = seed,
            Log = log,
            ContentRoot = contentRoot ?? Path.Combine(Path.GetTempPath(), "glasshide-empty-content"),
            ComponentAssemblies = new[] { typeof(TestWorlds).Assembly },
        }, step);
        return new HeadlessHostBox(host, memory);
    }
}

public sealed class HeadlessHostBox : IDisposable
{
    public HeadlessHostBox(Glasshide.Engine.Hosting.HeadlessHost host, MemoryLogSink log)
    {
        Host = host;
        LogLines = log;
    }

    public Glasshide.Engine.Hosting.HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink LogLines { get; }

    public void Dispose() => Host.Dispose();
}

/// <summary>A throwaway content folder with the given files (paths relative to it).</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "glasshide-test-" + Guid.NewGuid().ToString("N")[..8]);
        // The scenes folder exists even when no files are given.
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        foreach (var (p, t) in files) Write(p, t);
    }

    public string Root { get; }

    public void Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        // WriteAllText does not make missing folders, so a path such as recipes/post.json needs
        // its parent created first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // Only IOException is swallowed, which includes the folder being gone already; a refused
        // access still surfaces.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
