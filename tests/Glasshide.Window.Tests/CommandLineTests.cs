/*
 * Starts the program through GameProcess.Run with the display off and judges it by its exit code,
 * its output and its stderr. Tests that need files build a folder under the temp path with a
 * random suffix, so repeated runs do not meet each other's leftovers. The two theories take their
 * cases from tables: one supplies arguments and environment variables, the other a delegate that
 * spoils a good content folder before the launch.
 */
namespace Glasshide.Window.Tests;

/// <summary>The program's command line, run as a separate process (no window needed).</summary>
public class CommandLineTests
{
    [Fact]
    public void Broken_content_exits_two_and_names_the_unknown_behaviour_the_unknown_field_and_the_missing_method()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glasshide-broken-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        // One scene carries three separate faults: an undefined component type, a misspelt field,
        // and a click bound to a method that its target lacks. All three must be named by a single
        // run, so checking cannot stop at the first error.
        File.WriteAllText(Path.Combine(dir, "scenes", "broken.json"), """
            { "description": "broken on purpose", "objects": [
              { "name": "A", "components": [ { "type": "NoSuchBehaviour" }, { "type": "RotateObject", "axisSpeeed": [0, 1, 0] } ] },
              { "name": "B", "components": [ { "type": "RotateObject" } ] },
              { "name": "Button", "components": [ { "type": "ButtonWidget", "onClick": [ { "target": "/B", "method": "spinFaster" } ] } ] } ] }
            """);
        var r = GameProcess.Run(new[] { "--check", "--content", dir }, display: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("NoSuchBehaviour", r.Errors);
        Assert.Contains("axisSpeeed", r.Errors);
        Assert.Contains("spinFaster", r.Errors);
        // The message gives the path from a fixed content/ prefix, not from the temporary folder
        // passed on the command line.
        Assert.Contains("content/scenes/broken.json", r.Errors);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_real_content_checks_clean_and_bad_arguments_exit_two()
    {
        var ok = GameProcess.Run(new[] { "--check" }, display: false);
        Assert.True(ok.ExitCode == 0, ok.Errors);
        var bad = GameProcess.Run(new[] { "--frames", "many" }, display: false);
        Assert.Equal(2, bad.ExitCode);
        Assert.NotEmpty(bad.Errors);
    }

    [Fact]
    public void Two_seeded_headless_runs_and_a_replay_of_one_print_the_same_summary()
    {
        // The test does not create this folder, so the first run has to make it before its
        // recording can be opened inside.
        var data = Path.Combine(Path.GetTempPath(), "glasshide-cli-" + Guid.NewGuid().ToString("N")[..8]);
        var rec = Path.Combine(data, "run.rec");
        var a = GameProcess.Run(new[] { "--headless", "--frames", "300", "--seed", "7", "--data-dir", data, "--record", rec }, display: false);
        // Shares the first run's data folder, so anything stored there must not change the summary
        // either.
        var b = GameProcess.Run(new[] { "--headless", "--frames", "300", "--seed", "7", "--data-dir", data }, display: false);
        // Gets neither seed nor frame count: the recording has to supply both for the summaries to
        // match.
        var c = GameProcess.Run(new[] { "--headless", "--replay", rec, "--data-dir", data }, display: false);
        Assert.True(a.ExitCode == 0, a.Errors);
        Assert.StartsWith("scene=", a.Output.Trim());
        Assert.Equal(a.Output.Trim(), b.Output.Trim());
        Assert.Equal(a.Output.Trim(), c.Output.Trim());
    }

    [Fact]
    public void A_settings_file_of_random_bytes_is_set_aside_with_one_line_and_play_goes_on()
    {
        var data = Path.Combine(Path.GetTempPath(), "glasshide-cli-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        // The bytes come from a formula, so a failure repeats: 5, 78, 151, 224, then 297 wraps to
        // 41.
        File.WriteAllBytes(Path.Combine(data, "settings.json"), Enumerable.Range(0, 500).Select(i => (byte)(i * 73 + 5)).ToArray());
        var r = GameProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, display: false);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Single(r.Errors.Split('\n'), l => l.Contains("settings.json"));
        // The bad file has to survive under a new name, exactly once, rather than be overwritten.
        Assert.Single(Directory.GetFiles(data, "settings.json.bad-*"));
    }

    /// <summary>Rows: the arguments and environment that name a data folder no store can use (TEMP stands for a fresh folder).</summary>
    public static TheoryData<string, string[], (string, string?)[]> UnusableDataFolders => new()
    {
        { "--data-dir /dev/null", ["--data-dir", "/dev/null"], [] },
        { "--data-dir a file", ["--data-dir", "TEMP/file"], [] },
        { "GLASSHIDE_DATA_DIR under /proc", [], [("GLASSHIDE_DATA_DIR", "/proc/glasshide")] },
        { "XDG_DATA_HOME a device", [], [("GLASSHIDE_DATA_DIR", null), ("XDG_DATA_HOME", "/dev/null"), ("XDG_STATE_HOME", "/dev/null")] },
        { "HOME missing", [], [("GLASSHIDE_DATA_DIR", null), ("XDG_DATA_HOME", null), ("XDG_STATE_HOME", null), ("HOME", "TEMP/no-such-home")] },
        { "XDG_DATA_HOME relative, HOME missing", [], [("GLASSHIDE_DATA_DIR", null), ("XDG_DATA_HOME", "data"), ("XDG_STATE_HOME", "state"), ("HOME", "TEMP/no-such-home")] },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_that_cannot_be_used_keeps_settings_in_memory_with_one_warning_and_writes_nothing_in_the_working_folder(
        string row, string[] args, (string, string?)[] environment)
    {
        var temp = Path.Combine(Path.GetTempPath(), "glasshide-folders-" + Guid.NewGuid().ToString("N")[..8]);
        // Starts empty so that anything written relative to it shows up. With XDG_DATA_HOME set to
        // "data", using that relative path would leave cwd/data behind and fail the check below.
        var cwd = Path.Combine(temp, "cwd");
        Directory.CreateDirectory(cwd);
        // Target of the TEMP/file row: a path that exists but cannot be a folder.
        File.WriteAllText(Path.Combine(temp, "file"), "a file, not a folder");
        // A null value stays null here; only real paths have TEMP replaced.
        var env = environment.ToDictionary(e => e.Item1, e => e.Item2?.Replace("TEMP", temp));
        var r = GameProcess.Run(["--headless", "--frames", "30", .. args.Select(a => a.Replace("TEMP", temp))],
            display: false, environment: env, workingDirectory: cwd);
        Assert.True(r.ExitCode == 0, $"{row}: {r.Errors}");
        Assert.Single(r.Errors.Split('\n'), l => l.Contains("Settings are kept in memory for this run only"));
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        // A home folder that does not exist must not be created as a side effect of looking for a
        // place to store settings.
        Assert.False(Directory.Exists(Path.Combine(temp, "no-such-home")), row);
        Directory.Delete(temp, true);
    }

    [Fact]
    public void An_empty_data_folder_an_ad_failure_share_outside_0_to_1_and_a_render_scale_out_of_range_or_headless_are_bad_arguments()
    {
        // NaN has its own case because each ordered comparison with it is false, so a test for
        // below 0 or above 1 would let it through. Render scales 10 and 101 are out of range,
        // while 50 is refused only because the run is headless.
        foreach (var args in new[] { new[] { "--data-dir", "" }, ["--ads-fail-share", "1.5"], ["--ads-fail-share", "NaN"], ["--render-scale", "10"], ["--render-scale", "101"], ["--render-scale", "50"] })
        {
            var r = GameProcess.Run(["--headless", "--frames", "1", .. args], display: false);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(args[0], r.Errors);
        }
    }

    /// <summary>Rows: a content folder (TEMP is a fresh folder holding a good scene "s"), the mode, and what stderr must say.</summary>
    public static TheoryData<string, Action<string>, string, string[]> BrokenContent => new()
    {
        { "project file not JSON", d => File.WriteAllText(Path.Combine(d, "project.json"), "{ firstScene: "), "--check", ["content/project.json", "not valid JSON"] },
        { "first scene outside", d => File.WriteAllText(Path.Combine(d, "project.json"), """{ "firstScene": "../../etc/passwd" }"""), "--check", ["content/project.json: $.firstScene", "names no scene"] },
        { "first scene outside, launched", d => File.WriteAllText(Path.Combine(d, "project.json"), """{ "firstScene": "../../etc/passwd" }"""), "--headless", ["content/project.json: $.firstScene"] },
        { "no such folder", d => Directory.Delete(d, true), "--check", ["does not exist"] },
        { "a file", d => { Directory.Delete(d, true); File.WriteAllText(d, "{}"); }, "--check", ["is a file"] },
        { "no scenes", d => File.Delete(Path.Combine(d, "scenes", "s.json")), "--list-scenes", ["holds no scenes"] },
        { "a 3,000 template chain", d =>
            {
                File.WriteAllText(Path.Combine(d, "scenes", "s.json"), """{ "objects": [ { "use": "templates/t0" } ] }""");
                Directory.CreateDirectory(Path.Combine(d, "templates"));
                // Each template uses the next, t0 to t1 and so on, until t2999 with an empty child
                // list. The chain has an end, so the depth limit has to stop it, not a check for
                // cycles.
                for (int i = 0; i < 3000; i++)
                    File.WriteAllText(Path.Combine(d, "templates", $"t{i}.json"), $$"""{ "name": "t{{i}}", "children": [ {{(i < 2999 ? $$"""{ "use": "templates/t{{i + 1}}" }""" : "")}} ] }""");
            }, "--check", ["content/scenes/s.json: $.objects[0].use", "more than 16 deep"] },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_ends_with_exit_two_and_the_error_before_anything_runs(string row, Action<string> spoil, string mode, string[] expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glasshide-content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "s.json"), """{ "description": "good", "objects": [ { "name": "A" } ] }""");
        // Runs after the good scene is written, so the fault the row adds is the only one in the
        // folder.
        spoil(dir);
        // The frame limit lets a headless run that wrongly gets past the broken content still end
        // by itself, so it shows as a wrong exit code.
        var r = GameProcess.Run([mode, "--content", dir, .. mode == "--headless" ? new[] { "--frames", "5" } : []], display: false, timeoutSeconds: 60);
        Assert.True(r.ExitCode == 2, $"{row}: exit {r.ExitCode}\n{r.Errors}");
        foreach (var e in expected) Assert.Contains(e, r.Errors);
        // Rows may have removed the folder or put a file in its place. File.Delete does nothing
        // when the file is already gone, so both cases end here.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        else File.Delete(dir);
    }
}
