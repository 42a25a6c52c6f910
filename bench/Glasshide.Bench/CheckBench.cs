using System.Diagnostics;
using System.Text.Json;
using Glasshide.Engine.Core;
using Glasshide.Engine.Hosting;

namespace Glasshide.Bench;

/// <summary>
/// The content check as content grows: N templates in chains (each uses the next, as deep as templates may
/// nest), one scene using the head of every chain. Prints the time of a whole check for each N beside the bare
/// reading and parsing of the same files, and the ratio of the two, which stays flat when the check grows in
/// proportion to the content. `check [depth]` sets the chains' length (default 16, the deepest allowed).
/// </summary>
internal static class CheckBench
{
    public static int Run(string[] args)
    {
        int depth = args.Length > 0 && int.TryParse(args[0], out int d) && d > 0 ? d : 16;
        var ratios = new List<double>();
        foreach (int n in new[] { 250, 500, 1000, 2000, 4000 })
        {
            var root = Write(n, depth);
            try
            {
                using var host = new HeadlessHost(new WorldOptions { Seed = 1, ContentRoot = root });
                host.World.Content.CheckAll(); // the runtime settles on its optimised code first
                double check = Best(() =>
                {
                    if (host.World.Content.CheckAll().Count != 0) throw new InvalidOperationException("the generated content should check clean");
                });
                var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
                double bare = Best(() =>
                {
                    foreach (var f in files) JsonDocument.Parse(File.ReadAllBytes(f)).Dispose();
                });
                ratios.Add(check / bare);
                Console.WriteLine($"check: {n,5} templates in chains of {depth}: {check,7:0.0} ms ({check * 1000 / n:0.0} us a template), bare read and parse {bare,6:0.0} ms, ratio {check / bare:0.0}");
            }
            finally
            {
                Directory.Delete(root, true);
            }
        }
        Console.WriteLine($"check: ratio at the largest content / at the smallest: {ratios[^1] / ratios[0]:0.00} (1 is linear)");
        return 0;
    }

    private static double Best(Action run)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    private static string Write(int n, int depth)
    {
        var root = Path.Combine(Path.GetTempPath(), "glasshide-check-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        var heads = new List<string>();
        for (int i = 0; i < n; i++)
        {
            bool last = (i + 1) % depth == 0 || i + 1 == n;
            string children = last ? "[]" : $$"""[ { "use": "templates/t{{i + 1}}", "position": [0, 1, 0] } ]""";
            File.WriteAllText(Path.Combine(root, "templates", $"t{i}.json"),
                $$"""{ "name": "t{{i}}", "components": [ { "type": "BoxCollider", "size": [1, 2, 1] }, { "type": "MeshRenderer", "mesh": "box", "material": "#806040" } ], "children": {{children}} }""");
            if (i % depth == 0) heads.Add($$"""{ "use": "templates/t{{i}}", "position": [{{i}}, 0, 0] }""");
        }
        File.WriteAllText(Path.Combine(root, "scenes", "s.json"), $$"""{ "description": "chains", "objects": [ {{string.Join(", ", heads)}} ] }""");
        return root;
    }
}
