/*
 * Takes the single Version element from the build properties and expects the same text from two
 * runs without a display: what --version prints, and the first log line of a one-frame headless
 * run.
 */
using System.Xml.Linq;

namespace Glasshide.Window.Tests;

/// <summary>The program's version, kept in one place, as the program itself reports it (no window needed).</summary>
public class VersionTests
{
    [Fact]
    public void The_version_in_the_build_properties_is_what_the_program_prints_and_the_first_line_it_logs()
    {
        // Climbs from the test binaries to the folder holding the solution file.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Glasshide.slnx"))) root = root.Parent!;
        var version = XDocument.Load(Path.Combine(root.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;

        var printed = GameProcess.Run(new[] { "--version" }, display: false);
        Assert.True(printed.ExitCode == 0, printed.Errors);
        Assert.Equal(version, printed.Output.Trim());

        // A new random folder ensures the first log line comes from this run.
        var data = Path.Combine(Path.GetTempPath(), "glasshide-version-" + Guid.NewGuid().ToString("N")[..8]);
        var run = GameProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", data }, display: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.StartsWith($"glasshide {version} (", File.ReadLines(Path.Combine(data, "glasshide.log")).First().Split(" info ", 2)[1]);
        Directory.Delete(data, true);
    }
}
