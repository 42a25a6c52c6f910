using System.Reflection;

namespace Glasshide.Engine.Core;

/// <summary>What the running program says about itself.</summary>
public static class BuildInfo
{
    /// <summary>
    /// The program's version as players read it: the informational version of the entry assembly (the project's
    /// Version property), else its assembly version, else "".
    /// </summary>
    public static string Version { get; } = Read(Assembly.GetEntryAssembly());

    private static string Read(Assembly? program)
    {
        if (program == null) return "";
        var informational = program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational)) return informational;
        return program.GetName().Version?.ToString(3) ?? "";
    }
}
