namespace Glasshide.Engine.Settings;

/// <summary>Where stored settings and logs live on this platform, unless a folder is given.</summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "GLASSHIDE_DATA_DIR";

    /// <summary>
    /// The settings folder: <paramref name="explicitDir"/>, else $GLASSHIDE_DATA_DIR, else the platform's
    /// per-user data folder (XDG data home, %APPDATA%, Application Support).
    /// </summary>
    public static string DataDirectory(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Glasshide");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Glasshide");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg, "glasshide");
    }

    /// <summary>
    /// The log folder: the settings folder when one was given explicitly (so a run with --data-dir leaves
    /// nothing elsewhere), else the platform's state folder ($XDG_STATE_HOME/glasshide on Linux).
    /// </summary>
    public static string LogDirectory(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir) || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable)))
            return DataDirectory(explicitDir);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return DataDirectory(null);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "state") : xdg, "glasshide");
    }
}
