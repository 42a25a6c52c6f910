namespace Glasshide.Engine.Settings;

/// <summary>A folder for stored settings or logs, or none with the reason why.</summary>
public readonly record struct DataFolder(string? Path, string? Problem)
{
    public static DataFolder None(string problem) => new(null, problem);
}

/// <summary>
/// Where stored settings and logs live on this platform, unless a folder is given. On Linux and other Unix
/// systems the base-directory rules hold: $XDG_DATA_HOME and $XDG_STATE_HOME count only when they are absolute
/// paths, else ~/.local/share and ~/.local/state; the home folder is $HOME (or the account's own when HOME is
/// unset), and only an absolute path to a folder that exists will do. Without one there is no folder: the run
/// keeps its settings in memory (and logs only to stderr) rather than write into whatever folder it was started
/// from.
/// </summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "GLASSHIDE_DATA_DIR";

    /// <summary>
    /// The settings folder: <paramref name="explicitDir"/> (the command line), else $GLASSHIDE_DATA_DIR, else the
    /// platform's per-user data folder (XDG data home, %APPDATA%, Application Support).
    /// </summary>
    public static DataFolder DataDirectory(string? explicitDir) => DataDirectory(explicitDir, Environment.GetEnvironmentVariable);

    internal static DataFolder DataDirectory(string? explicitDir, Func<string, string?> env) =>
        Given(explicitDir, env) ?? PlatformFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), env);

    /// <summary>
    /// The log folder: the settings folder when one was given (so a run with --data-dir leaves nothing
    /// elsewhere), else the platform's state folder ($XDG_STATE_HOME/glasshide on Linux).
    /// </summary>
    public static DataFolder LogDirectory(string? explicitDir) => LogDirectory(explicitDir, Environment.GetEnvironmentVariable);

    internal static DataFolder LogDirectory(string? explicitDir, Func<string, string?> env) =>
        Given(explicitDir, env) ?? PlatformFolder("XDG_STATE_HOME", Path.Combine(".local", "state"), env);

    /// <summary>
    /// The folder of things the program can make again (synthesised sounds): under the settings folder when one was given
    /// (so a run with --data-dir leaves nothing elsewhere), else the platform's cache folder ($XDG_CACHE_HOME/glasshide
    /// or ~/.cache/glasshide on Linux, %LOCALAPPDATA%\Glasshide\Cache, ~/Library/Caches/Glasshide).
    /// </summary>
    public static DataFolder CacheDirectory(string? explicitDir) => CacheDirectory(explicitDir, Environment.GetEnvironmentVariable);

    internal static DataFolder CacheDirectory(string? explicitDir, Func<string, string?> env)
    {
        if (Given(explicitDir, env) is { } given) return given.Path != null ? given with { Path = System.IO.Path.Combine(given.Path, "cache") } : given;
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.IsPathFullyQualified(local)
                ? new DataFolder(Path.Combine(local, "Glasshide", "Cache"), null)
                : DataFolder.None("there is no local application data folder (%LOCALAPPDATA%)");
        }
        if (OperatingSystem.IsMacOS())
        {
            var home = Home(env, out var problem);
            return home == null ? DataFolder.None(problem!) : new DataFolder(Path.Combine(home, "Library", "Caches", "Glasshide"), null);
        }
        return PlatformFolder("XDG_CACHE_HOME", ".cache", env);
    }

    private static DataFolder? Given(string? explicitDir, Func<string, string?> getEnv)
    {
        if (explicitDir != null)
        {
            // An empty --data-dir is a mistake, not a request for the default folder.
            return string.IsNullOrWhiteSpace(explicitDir)
                ? DataFolder.None("the data folder given is empty")
                : Full(explicitDir, "the data folder given");
        }
        var env = getEnv(EnvironmentVariable);
        if (string.IsNullOrEmpty(env)) return null;
        // A relative path in the environment would follow whatever folder the game is started from.
        if (!Path.IsPathFullyQualified(env)) return DataFolder.None($"{EnvironmentVariable} ('{env}') is not an absolute path");
        return Full(env, EnvironmentVariable);
    }

    private static DataFolder Full(string path, string what)
    {
        try
        {
            return new DataFolder(Path.GetFullPath(path), null);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return DataFolder.None($"{what} ('{path}') is not a usable path: {e.Message}");
        }
    }

    private static DataFolder PlatformFolder(string xdgVariable, string underHome, Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.IsPathFullyQualified(appData)
                ? new DataFolder(Path.Combine(appData, "Glasshide"), null)
                : DataFolder.None("there is no application data folder (%APPDATA%)");
        }
        var home = Home(env, out var homeProblem);
        if (OperatingSystem.IsMacOS())
            return home == null ? DataFolder.None(homeProblem!) : new DataFolder(Path.Combine(home, "Library", "Application Support", "Glasshide"), null);
        var xdg = env(xdgVariable);
        // The base-directory rules: a relative value is not a base directory and is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return new DataFolder(Path.Combine(xdg, "glasshide"), null);
        return home == null ? DataFolder.None(homeProblem!) : new DataFolder(Path.Combine(home, underHome, "glasshide"), null);
    }

    /// <summary>$HOME, or the account's home folder when HOME is unset; null when it is not an absolute path to a folder that exists.</summary>
    private static string? Home(Func<string, string?> env, out string? problem)
    {
        problem = null;
        var home = env("HOME");
        string what = "HOME";
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            what = "the account's home folder";
        }
        if (string.IsNullOrEmpty(home)) problem = "there is no home folder (HOME is unset)";
        else if (!Path.IsPathFullyQualified(home)) problem = $"{what} ('{home}') is not an absolute path";
        else if (!Directory.Exists(home)) problem = $"{what} ('{home}') does not exist";
        return problem == null ? home : null;
    }
}
